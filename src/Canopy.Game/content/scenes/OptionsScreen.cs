using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.Options;
using Canopy.Engine.Persistence;
using Canopy.Engine.UI;

namespace Canopy.Game.Content;

/// <summary>
/// The options screen, the same in the menu (its Settings) and behind the pause screen: a tab
/// per section along the top, the chosen section's rows on the card below. Every row writes its
/// option to the store the moment it changes; the engine follows from the next frame on. The
/// Keys section has no options of its own: its whole card, <see cref="BindingsHost"/>, holds the
/// rows that rebind actions (see <see cref="AddControlsRows"/>).
/// </summary>
internal sealed class OptionsScreen
{
    private const float RowHeight = 68f;
    private const float RowStep = 80f;
    private const float TabGap = 12f;

    // Sized to fit a canvas 935 units tall (a 21:9 window) between the tabs and the banner strip.
    private static readonly Vector2 CardSize = new(1600, 600);
    // Seven tabs side by side within the card's width.
    private static readonly Vector2 TabSize = new(212, 76);

    private readonly SettingsStore store;
    private readonly List<(string Section, Button Tab, SceneObject Page)> pages = [];

    private OptionsScreen(SceneObject root, SettingsStore store)
    {
        Root = root;
        this.store = store;
    }

    /// <summary>The screen object, shown and hidden by its scene's screen list.</summary>
    public SceneObject Root { get; }

    /// <summary>The Sound section's music slider (the menu writes it to "music" every frame).</summary>
    public Slider Music { get; private set; } = null!;

    /// <summary>The Keys section's panel for the binding rows: <see cref="BindingRows.PanelSize"/> canvas units, anchored at its top left.</summary>
    public SceneObject BindingsHost { get; private set; } = null!;

    /// <summary>The section on show.</summary>
    public string Shown { get; private set; } = OptionSections.Controls;

    /// <summary>Builds the screen under <paramref name="screens"/>; <paramref name="back"/> leaves it (its Back button and Escape).</summary>
    public static OptionsScreen Build(SceneObject screens, SettingsStore store, Action back)
    {
        var s = UiKit.Screen(screens, "Options");
        UiKit.Backdrop(s, Palette.Shade);
        var screen = new OptionsScreen(s, store);
        UiKit.Label(s, "Header", "Options", 0.5f, 1, new Vector2(0, -40), new Vector2(700, 90), 64, color: Palette.Cream);
        UiKit.Button(s, "Back", "Back", 0, 1, new Vector2(40, -36), new Vector2(220, 90), back, Key.Escape, Palette.Bark);

        var card = UiKit.Panel(s, "Card", 0.5f, 1, new Vector2(0, -240), CardSize, Palette.Card, 40);
        var tabs = UiKit.Screen(s, "Tabs");
        var sections = OptionSections.All;
        for (var i = 0; i < sections.Count; i++)
        {
            var section = sections[i];
            var x = (i - ((sections.Count - 1) / 2f)) * (TabSize.X + TabGap);
            var tab = UiKit.Button(tabs, section, section, 0.5f, 1, new Vector2(x, -148), TabSize, () => screen.Show(section), Key.None, Palette.Bark, 34);
            var page = UiKit.Screen(card, section);
            screen.pages.Add((section, tab, page));
            screen.BuildRows(page, section);
        }

        screen.Show(OptionSections.Controls);
        return screen;
    }

    /// <summary>
    /// Lets the action-binding rows be built into the Keys section's panel: the builder gets the
    /// panel (its layout rectangle is <see cref="BindingRows.PanelSize"/>, the whole card within
    /// its margins) and the store.
    /// </summary>
    public void AddControlsRows(Action<SceneObject, SettingsStore> build) => build(BindingsHost, store);

    /// <summary>Shows the section named <paramref name="section"/> and marks its tab.</summary>
    public void Show(string section)
    {
        Shown = section;
        foreach (var (name, tab, page) in pages)
        {
            var on = name == section;
            page.SetActive(on);
            var tint = on ? Palette.Leaf : Palette.Bark;
            tab.NormalColor = tint;
            tab.HoverColor = Color.Lerp(tint, Color.White, 0.2f);
        }
    }

    private void BuildRows(SceneObject page, string section)
    {
        const float width = 1400f;
        var row = 0;
        foreach (var option in GameOptions.All.All)
        {
            if (option.Section != section)
            {
                continue;
            }

            var y = -30 - (row++ * RowStep);
            var line = page.Scene.CreateObject(option.Name, page);
            line.AddComponent<UIRect>().At(0, 1, new Vector2(40, y), new Vector2(width, RowHeight));
            line.GetComponent<UIRect>()!.Pivot = new Vector2(0, 1);
            const float labelWidth = 620f;
            UiKit.Label(line, "Label", option.Label, 0, 0.5f, new Vector2(10, 0), new Vector2(labelWidth, RowHeight - 10), 34, TextAlignment.Left, Palette.Ink);
            var controlX = labelWidth + 30;
            var controlWidth = width - controlX;
            switch (option)
            {
                case RangeOption r:
                    RangeRow(line, r, controlX, controlWidth);
                    break;
                case ToggleOption t:
                    ToggleRow(line, t, controlX);
                    break;
                case ChoiceOption c:
                    ChoiceRow(line, c, controlX, Math.Min(controlWidth, 480));
                    break;
            }
        }

        if (section == OptionSections.Difficulty)
        {
            UiKit.Label(page, "About", "Normal is the game as designed. Relaxed: half as much time again, half the damage to you and your partner. Hard: two thirds of the time, half as much damage again.",
                0, 1, new Vector2(40, -30 - (row * RowStep)), new Vector2(1400, 130), 30, TextAlignment.Left, Palette.Bark).Wrap = true;
        }

        if (section == OptionSections.Keys)
        {
            BindingsHost = page.Scene.CreateObject("Rows", page);
            BindingsHost.AddComponent<UIRect>().At(0, 1, new Vector2(40, -30), BindingRows.PanelSize);
            BindingsHost.GetComponent<UIRect>()!.Pivot = new Vector2(0, 1);
        }
    }

    private void RangeRow(SceneObject line, RangeOption option, float x, float width)
    {
        var value = UiKit.Label(line, "Value", option.Display(store), 0, 0.5f, new Vector2(x + width - 130, 0), new Vector2(130, RowHeight - 10), 34, TextAlignment.Right, Palette.Ink);
        var slider = UiKit.Slider(line, "Slider", 0, 0.5f, new Vector2(x, 0), new Vector2(width - 160, 44), option.Min);
        slider.Object.GetComponent<UIRect>()!.Pivot = new Vector2(0, 0.5f);
        slider.Min = option.Min;
        slider.Max = option.Max;
        slider.Value = option.Read(store);
        slider.ValueChanged += v =>
        {
            option.Write(store, v);
            value.Value = option.Display(store);
        };
        if (option == GameOptions.Music)
        {
            Music = slider;
        }
    }

    private void ToggleRow(SceneObject line, ToggleOption option, float x)
    {
        Button? button = null;
        button = UiKit.Button(line, "Toggle", option.Display(store), 0, 0.5f, new Vector2(x, 0), new Vector2(220, RowHeight - 6), () =>
        {
            option.Write(store, !option.Read(store));
            button!.Object.GetComponentInChildren<Text>()!.Value = option.Display(store);
        }, Key.None, Palette.Acorn, 36);
        button.Object.GetComponent<UIRect>()!.Pivot = new Vector2(0, 0.5f);
        FollowStore(button, option);
    }

    private void ChoiceRow(SceneObject line, ChoiceOption option, float x, float width)
    {
        Button? button = null;
        button = UiKit.Button(line, "Choice", option.Display(store), 0, 0.5f, new Vector2(x, 0), new Vector2(width, RowHeight - 6), () =>
        {
            option.Cycle(store);
            button!.Object.GetComponentInChildren<Text>()!.Value = option.Display(store);
        }, Key.None, Palette.Acorn, 34);
        button.Object.GetComponent<UIRect>()!.Pivot = new Vector2(0, 0.5f);
        FollowStore(button, option);
    }

    private void FollowStore(Button button, Option option)
    {
        var follow = button.Object.AddComponent<OptionCaption>();
        follow.option = option;
        follow.store = store;
    }
}
