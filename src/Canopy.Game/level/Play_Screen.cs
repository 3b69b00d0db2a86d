using Canopy.Engine.Audio;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;
using Canopy.Engine.Services;
using Canopy.Engine.UI;

namespace Canopy.Game;

/// <summary>
/// The play scene's HUD and screen switcher: exactly the panel of <see cref="PlayScreen"/> at
/// <see cref="Number"/> is shown (0 play, 1 pause, 2 level cleared, 3 level failed, 4 objective, 5 options).
/// It runs the level clock, shows coins, nuts and the objective, applies the chosen skin, hides
/// the banner while playing, and carries the actions that leave the level.
/// References are set by the scene; a missing one ends the handler where it is used.
/// </summary>
public sealed class Play_Screen : Component
{
    /// <summary>Index of the play-scene screen shown; survives scene loads.</summary>
    public static int Number;

    /// <summary>Scene number of the running play scene, recorded at start; restart loads it.</summary>
    public static int scene;

    public SceneObject[] PlayScreen = [];

    /// <summary>Skin index read from the store at creation.</summary>
    public int Squirrel_Selection;

    /// <summary>Skin textures in skin order (the menu's order).</summary>
    public Texture[] Selected_squirrel = [];

    /// <summary>Root object of each level, in level order.</summary>
    public SceneObject[] levels = [];

    /// <summary>The player's model; its first mesh renderer's material receives the skin.</summary>
    public SceneObject player = null!;

    /// <summary>Seconds left in the level.</summary>
    public float gametimer;

    /// <summary>Whether the clock runs this frame; recomputed from the screen at the end of every frame.</summary>
    public bool time_bool;

    public Text gametimertext = null!;

    public AudioSource audio_source = null!;

    public Text Coins = null!;

    public Text Nuts = null!;

    public Text objective_text = null!;

    /// <summary>The objective of a scene that runs no level of its own (the climbing forest); null shows the stored level's.</summary>
    public string? sceneObjective;

    /// <summary>
    /// The scene is free practice (the climbing forest): no clock runs and its box is hidden, so
    /// time never fails it, and the objective card says there is no time limit.
    /// </summary>
    public bool freePractice;

    /// <summary>The clock's box on the play screen, hidden in free practice.</summary>
    public SceneObject? clockBox;

    public Text Reward_coins = null!;

    /// <summary>The objective card's line with the level's time limit.</summary>
    public Text time_limit_text = null!;

    /// <summary>The options screen behind the pause screen (screen 5).</summary>
    internal Content.OptionsScreen? Options;

    /// <summary>The objective card's line naming the difficulty; empty at normal.</summary>
    public Text? difficulty_text;

    public AudioClip button_click_play = null!;

    /// <summary>Object carrying the banner; the banner shows while its component is enabled.</summary>
    public SceneObject Rectangular_Banner = null!;

    /// <summary>True while the HUD holds the banner hidden.</summary>
    public bool banner_Bool;

    /// <summary>Coins paid for a cleared level, by whichever way the player leaves its cleared screen.</summary>
    public const int ClearReward = 50;

    /// <summary>True once this scene's clear was paid, so a second press on the way out pays nothing.</summary>
    private bool clearPaid;

    /// <summary>True while the objective card holds the level still.</summary>
    private bool cardHolds;

    // The clock in full precision, as its start minus an exact sum of the frames it ran: a float
    // losing a little at each of thousands of subtractions ran about 0.02% slow. It starts again
    // from gametimer whenever something else writes that.
    private double timerStart;
    private CompensatedSum timerRan;

    private readonly IntLabel coinsLabel = new();
    private readonly IntLabel nutsLabel = new();

    private Engine.Persistence.SettingsStore Store => Engine.Settings;

    public override void OnCreate()
    {
        Squirrel_Selection = Store.GetInt(ProgressKeys.SelectedSquirrel);
        for (var i = 0; i < Selected_squirrel.Length; i++)
        {
            if (i == Squirrel_Selection)
            {
                var renderer = player.GetComponentInChildren<MeshRenderer>()!;
                renderer.Material!.MainTexture = Selected_squirrel[i];
            }
        }
    }

    public override void OnStart()
    {
        Reward_coins.Value = "50";
        scene = Scene.Index;
        Time.TimeScale = 1f;

        var level = Store.GetInt(ProgressKeys.LevelLoad);
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i].SetActive(i == level);
        }

        Log.Debug(level + "  level");
        if (freePractice)
        {
            gametimer = 0f;
            objective_text.Value = sceneObjective ?? "";
            clockBox?.SetActive(false);
            if (time_limit_text is not null)
            {
                time_limit_text.Value = "No time limit";
            }

            if (difficulty_text is not null)
            {
                difficulty_text.Value = "";
            }
        }
        else if (LevelTable.IsLevel(level))
        {
            gametimer = LevelTable.TimeLimit(level) * DifficultyRules.TimeFactor(Store);
            objective_text.Value = sceneObjective ?? LevelTable.Objective(level);
            if (time_limit_text is not null)
            {
                time_limit_text.Value = "Time limit " + TimerText.Format(gametimer);
            }

            if (difficulty_text is not null)
            {
                difficulty_text.Value = DifficultyRules.CardLine(Store);
            }
        }
    }

    public override void OnFrame()
    {
        UpdateBanner();

        audio_source.Volume = GameOptions.Music.Read(Store);

        for (var i = 0; i < PlayScreen.Length; i++)
        {
            PlayScreen[i].SetActive(i == Number);
        }

        coinsLabel.Show(Coins, Store.GetInt(ProgressKeys.Coins));
        nutsLabel.Show(Nuts, Store.GetInt(ProgressKeys.Nuts));

        if (time_bool && !freePractice)
        {
            if ((float)(timerStart - timerRan.Value) != gametimer)
            {
                timerStart = gametimer;
                timerRan = default;
            }

            timerRan.Add(Time.FrameDeltaSeconds);
            gametimer = (float)(timerStart - timerRan.Value);
            gametimertext.Value = TimerText.Format(gametimer);
            if (gametimer <= 0f)
            {
                // Time is up: the failed screen, at whatever time scale runs now.
                gametimer = 0f;
                Number = 3;
            }
        }

        // Last, so the clock runs on the frames after a frame that ended on the play screen.
        time_bool = Number == 0;
        HoldBehindCard();
    }

    /// <summary>Options screen index: reached from the pause screen, time stands still there too.</summary>
    public const int OptionsScreen = 5;

    /// <summary>Shows screen <paramref name="n"/>; the pause screen (1) and the options behind it (5) stop time, every other screen runs it.</summary>
    public void Onclick_Playscreen(int n)
    {
        Number = n;
        Time.TimeScale = n is 1 or OptionsScreen ? 0f : 1f;
    }

    /// <summary>Brings up the level-cleared screen after <paramref name="delay"/> seconds of game time.</summary>
    public void clear_screen(float delay)
    {
        Invoke(nameof(Clear), delay);
        ClearScheduled?.Invoke();
    }

    /// <summary>Raised when a level's task is done, the delay before the cleared screen begins.</summary>
    public event Action? ClearScheduled;

    public void Clear() => Onclick_Playscreen(2);

    /// <summary>Restart: reloads the running play scene.</summary>
    public void Reload_scen()
    {
        Engine.LoadScene(scene);
        audio_source.PlayOneShot(button_click_play);
    }

    /// <summary>Back to the menu without pay; the menu opens on its launch screen.</summary>
    public void Home()
    {
        audio_source.PlayOneShot(button_click_play);
        Store.SetInt(ProgressKeys.ScreenOn, 0);
        Engine.LoadScene(0);
    }

    /// <summary>Next, on the cleared screen: one more level unlocked, 50 coins paid, the menu opens on level selection.</summary>
    public void Level_Clear_next()
    {
        PayClear();
        Store.SetInt(ProgressKeys.ScreenOn, 1);
        Engine.LoadScene(0);
    }

    /// <summary>
    /// Menu, on the cleared screen: the clear is earned however the player leaves, so it pays and
    /// unlocks as next does; the menu opens on its launch screen.
    /// </summary>
    public void Level_Clear_home()
    {
        PayClear();
        Home();
    }

    /// <summary>Play again, on the cleared screen: paid and unlocked as next is, then the level reloads.</summary>
    public void Level_Clear_restart()
    {
        PayClear();
        Reload_scen();
    }

    /// <summary>Coins the pause screen's video pays.</summary>
    public const int VideoReward = 50;

    /// <summary>Rewarded-video payout, bound by the scene to the video's reward event.</summary>
    public void reward() => Store.SetInt(ProgressKeys.Coins, Store.GetInt(ProgressKeys.Coins) + VideoReward);

    /// <summary>One more level unlocked and the reward paid, once per scene whichever button leaves the cleared screen.</summary>
    private void PayClear()
    {
        if (clearPaid)
        {
            return;
        }

        clearPaid = true;
        Store.SetInt(ProgressKeys.LevelClear, Store.GetInt(ProgressKeys.LevelClear) + 1);
        Store.SetInt(ProgressKeys.Coins, Store.GetInt(ProgressKeys.Coins) + ClearReward);
    }

    /// <summary>
    /// While the objective card shows, nothing in the level may hurt, move or spend: from the end
    /// of its first frame (which keeps the clock's one-frame tick of some levels) time stands still
    /// until a screen is chosen. Play sets the time scale back; a screen written directly gets
    /// normal time back here.
    /// </summary>
    private void HoldBehindCard()
    {
        if (Number == 4)
        {
            cardHolds = true;
            Time.TimeScale = 0f;
        }
        else if (cardHolds)
        {
            cardHolds = false;
            if (Number is not (1 or OptionsScreen))
            {
                Time.TimeScale = 1f;
            }
        }
    }

    private void UpdateBanner()
    {
        if (Number is 0 or 4)
        {
            if (!banner_Bool)
            {
                banner_Bool = true;
                Rectangular_Banner.SetActive(false);
                Rectangular_Banner.GetComponent<BannerAd>()!.Enabled = false;
            }
        }
        else if (banner_Bool)
        {
            banner_Bool = false;
            Rectangular_Banner.SetActive(true);
            Rectangular_Banner.GetComponent<BannerAd>()!.Enabled = true;
        }
    }
}
