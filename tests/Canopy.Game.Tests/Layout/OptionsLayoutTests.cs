/*
 * Lays out the menu, play and options screens under many UI scales and text sizes, and looks for
 * elements that overlap or leave the window, or for labels that are too small. Host writes the
 * settings into a fresh game's store before the caller loads a scene, and the tests then walk
 * through the screens and option sections, stepping a frame after each change so that the layout
 * catches up. HudLayoutTests supplies the crowded HUD and puts sliding panels at rest, UiOverlap
 * finds the clashes, and Collect measures the text. Faults are gathered over the whole walk and
 * asserted once at the end.
 */
using Canopy.Engine.UI;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Layout;

/// <summary>
/// The options screen's every section, in the menu and behind the pause screen, the other menu
/// screens (larger text reaches them) and the play HUD it scales: nothing covers anything at every UI scale and text size from 1280×720 up (at
/// 800×450 up to 125%), and at 1280×800 no text is under 12 pixels.
/// </summary>
public sealed class OptionsLayoutTests
{
    /// <summary>
    /// Six window sizes by five scales by two text sizes give 60 cases, and 800×450 adds 6 more
    /// with its scales stopping at 1.25.
    /// </summary>
    public static TheoryData<int, int, float, bool> Cases()
    {
        var data = new TheoryData<int, int, float, bool>();
        foreach (var (w, h) in new[] { (1280, 720), (1280, 800), (1024, 768), (1920, 1080), (2560, 1440), (2560, 1080) })
        {
            foreach (var scale in new[] { 0.75f, 1f, 1.25f, 1.5f, 2f })
            {
                data.Add(w, h, scale, false);
                data.Add(w, h, scale, true);
            }
        }

        foreach (var scale in new[] { 0.75f, 1f, 1.25f })
        {
            data.Add(800, 450, scale, false);
            data.Add(800, 450, scale, true);
        }

        return data;
    }

    /// <summary>
    /// Menu and play run in separate hosts with the same settings, since each loads its own scene.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_section_in_the_menu_and_in_a_level_and_the_scaled_play_screens(int width, int height, float uiScale, bool largerText)
    {
        var found = new List<string>();
        var menu = Host(width, height, uiScale, largerText);
        menu.Load(MenuScene.Index);
        menu.Step();
        var code = menu.Find<Menu_Code>();
        for (var screen = 0; screen < code.Screen.Length; screen++)
        {
            code.Onclick_Selecttion(screen);
            menu.Step();
            // Settling comes after the step and before the search; a panel caught halfway through
            // its slide would otherwise be measured where it never rests.
            HudLayoutTests.SettleSlides(menu);
            found.AddRange(UiOverlap.Find(menu.Scene, $"{width}×{height} ui {uiScale} text {largerText} menu screen {screen}"));
        }

        // Option sections are checked on menu screen 4, which must be opened again because the
        // loop above ends on the last screen.
        code.Onclick_Selecttion(4);
        foreach (var section in OptionSections.All)
        {
            code.Options!.Show(section);
            menu.Step();
            found.AddRange(UiOverlap.Find(menu.Scene, $"{width}×{height} ui {uiScale} text {largerText} menu options {section}"));
        }

        var play = Host(width, height, uiScale, largerText);
        play.Load(PlayScene.Index);
        play.Step();
        var player = play.Find<Canopy.Game.Player>();
        for (var screen = 0; screen <= 4; screen++)
        {
            Play_Screen.Number = screen;
            play.Step();
            HudLayoutTests.ShowEverything(play, player);
            HudLayoutTests.SettleSlides(play);
            found.AddRange(UiOverlap.Find(play.Scene, $"{width}×{height} ui {uiScale} text {largerText} play screen {screen}"));
        }

        // The step after the first Show takes in both this screen change and the section, so no
        // separate step is needed here.
        Play_Screen.Number = Play_Screen.OptionsScreen;
        var options = play.Find<Play_Screen>().Options!;
        foreach (var section in OptionSections.All)
        {
            options.Show(section);
            play.Step();
            found.AddRange(UiOverlap.Find(play.Scene, $"{width}×{height} ui {uiScale} text {largerText} level options {section}"));
        }

        UiOverlap.AssertNone(found);
    }

    /// <summary>
    /// Text size depends on the window and the settings, so this runs at one fixed pair: UI scale 1
    /// with larger text off. The list names every small label instead of stopping at the first.
    /// </summary>
    [Fact]
    public void At_1280_by_800_no_text_of_a_menu_play_or_options_screen_is_under_12_pixels()
    {
        var small = new List<string>();
        var menu = Host(1280, 800, 1f, false);
        // Progress is stored before the scene loads, so the menu is built with levels already
        // cleared.
        menu.Store.SetInt(ProgressKeys.LevelClear, 4);
        menu.Load(MenuScene.Index);
        menu.Step();
        var code = menu.Find<Menu_Code>();
        for (var screen = 0; screen < code.Screen.Length; screen++)
        {
            code.Onclick_Selecttion(screen);
            menu.Step();
            HudLayoutTests.SettleSlides(menu);
            Collect(menu, $"menu screen {screen}", small);
        }

        code.Onclick_Selecttion(4);
        foreach (var section in OptionSections.All)
        {
            code.Options!.Show(section);
            menu.Step();
            Collect(menu, $"menu options {section}", small);
        }

        var play = Host(1280, 800, 1f, false);
        play.Load(PlayScene.Index);
        play.Step();
        var player = play.Find<Canopy.Game.Player>();
        // Unlike the overlap test, this loop runs up to and including OptionsScreen, so Number is
        // left there and the sections below can be shown without setting it again.
        for (var screen = 0; screen <= Play_Screen.OptionsScreen; screen++)
        {
            Play_Screen.Number = screen;
            play.Step();
            HudLayoutTests.ShowEverything(play, player);
            HudLayoutTests.SettleSlides(play);
            Collect(play, $"play screen {screen}", small);
        }

        var options = play.Find<Play_Screen>().Options!;
        foreach (var section in OptionSections.All)
        {
            options.Show(section);
            play.Step();
            Collect(play, $"level options {section}", small);
        }

        Assert.True(small.Count == 0, "texts under 12 px:\n" + string.Join("\n", small));
    }

    /// <summary>
    /// Appends to the caller's list the labels whose laid-out size is below 12 pixels. The
    /// comparison is strict: 12.0 passes and 11.9 is reported. Other kinds of element are skipped.
    /// </summary>
    private static void Collect(GameHost game, string where, List<string> small)
    {
        var ui = new UIElements();
        ui.Collect(game.Scene, UiOverlap.Face);
        foreach (var e in ui.Items)
        {
            if (e.Kind == UIElementKind.Label && e.TextSize < 12f)
            {
                small.Add($"{where}: {UiOverlap.Describe(e)} at {e.TextSize:0.0} px");
            }
        }
    }

    /// <summary>
    /// Builds a game that has no scene yet; settings and window size must be in place before the
    /// caller's Load. The large coin and nut counts make the counters wide, which is the harder
    /// case for overlaps.
    /// </summary>
    private static GameHost Host(int width, int height, float uiScale, bool largerText)
    {
        // Number is static, so the screen left by the previous host has to be cleared before a new
        // game starts.
        Play_Screen.Number = 0;
        var game = new GameHost();
        game.Store.SetInt(ProgressKeys.Coins, 99999);
        game.Store.SetInt(ProgressKeys.Nuts, 999);
        GameOptions.UiScale.Write(game.Store, uiScale);
        GameOptions.LargerText.Write(game.Store, largerText);

        // The objective card's difficulty line shows.
        GameOptions.Difficulty.Write(game.Store, 0);
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;
        return game;
    }
}
