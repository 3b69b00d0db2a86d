using Canopy.Engine.Audio;
using Canopy.Engine.Core;
using Canopy.Engine.Services;
using Canopy.Engine.UI;

namespace Canopy.Game;

/// <summary>
/// Runs the menu scene: exactly the screen of <see cref="Screen"/> at <see cref="Number"/> is shown
/// (0 launch loading, 1 after loading, 3 after a cleared level, 6 level loading). Fills the two
/// loading bars, shows the skin stand with buying, unlocks level buttons from progress, writes the
/// music volume and the chosen level and skin into the store, and loads the play scene.
/// References are set by the scene; a missing one ends the handler where it is used.
/// </summary>
public sealed class Menu_Code : Component
{
    /// <summary>Price step of the skins: skin n costs n times this.</summary>
    public const int SkinPrice = 500;

    /// <summary>Index of the menu screen shown; survives scene loads.</summary>
    public static int Number;

    /// <summary>Level chosen with the level buttons; survives scene loads.</summary>
    public static int lvl_number;

    public SceneObject[] Screen = [];

    /// <summary>Launch loading bar (screen 0).</summary>
    public Image loading_bar = null!;

    /// <summary>Level loading bar (screen 6).</summary>
    public Image Play_Loadingbar = null!;

    /// <summary>Music volume 0..1; the store follows the slider, never the other way round.</summary>
    public Slider music = null!;

    /// <summary>The options screen (screen 4).</summary>
    internal Content.OptionsScreen? Options;

    /// <summary>Skin preview models on the stand, in skin order.</summary>
    public SceneObject[] Squirrel_Selection = [];

    /// <summary>Index of the skin on show, kept within 0 to 4.</summary>
    public int Squirrel_Selection_Counter;

    public SceneObject right = null!;

    public SceneObject left = null!;

    /// <summary>One camera stand position per skin, in skin order.</summary>
    public SceneObject[] cubes = [];

    public SceneObject Camera = null!;

    /// <summary>Share of the remaining way the camera moves toward its stand position each frame.</summary>
    public float smoothTime = 0.33f;

    public Text Player_coins = null!;

    public Text Buy_coins = null!;

    public SceneObject NOcoins = null!;

    public SceneObject buy = null!;

    public SceneObject start = null!;

    public SceneObject pricebox = null!;

    /// <summary>Level buttons in level order; progress makes them pressable.</summary>
    public Button[] LockButton = [];

    /// <summary>Shown once a level button has been pressed.</summary>
    public SceneObject next = null!;

    public AudioSource audioo = null!;

    public AudioClip button_click = null!;

    /// <summary>Object carrying the banner; the banner shows while its component is enabled.</summary>
    public SceneObject Rectangular_Banner = null!;

    /// <summary>True while the menu holds the banner hidden.</summary>
    public bool banner_Bool;

    private const int LastSkin = 4;

    private readonly IntLabel coinsLabel = new();
    private readonly IntLabel priceLabel = new();

    private Engine.Persistence.SettingsStore Store => Engine.Settings;

    public override void OnStart()
    {
        Time.TimeScale = 1f;
        NOcoins.SetActive(false);
        Number = Store.GetInt(ProgressKeys.ScreenOn) == 1 ? 3 : 0;
        next.SetActive(false);
    }

    public override void OnFrame()
    {
        UpdateBanner();

        if (Number == 0)
        {
            loading_bar.FillAmount += 0.0054f;
            if ((double)loading_bar.FillAmount >= 0.99)
            {
                Number = 1;
            }
        }

        if (Number == 6)
        {
            if ((double)Play_Loadingbar.FillAmount < 0.99)
            {
                Play_Loadingbar.FillAmount += 0.009f;
            }
            else
            {
                Engine.LoadScene(1);
            }
        }

        for (var i = 0; i < Screen.Length; i++)
        {
            Screen[i].SetActive(i == Number);
        }

        // Written back every frame, except while the volume was never stored and the slider is at
        // the default it reads as: a first start then writes no settings file it does not need.
        if (music.Value != GameOptions.Music.Default || Store.HasKey(ProgressKeys.Music))
        {
            Store.SetFloat(ProgressKeys.Music, music.Value);
        }

        audioo.Volume = music.Value;

        Squirrel_Selection_Counter = Math.Clamp(Squirrel_Selection_Counter, 0, LastSkin);
        var counter = Squirrel_Selection_Counter;

        if (counter < cubes.Length)
        {
            var cam = Camera.Transform;
            cam.LocalRotation = MathX.Euler(0f, Transform.LocalEulerAngles.Y, 0f);
            cam.Position = MathX.Lerp(cam.Position, cubes[counter].Transform.Position, smoothTime);
        }

        for (var i = 0; i < Squirrel_Selection.Length; i++)
        {
            Squirrel_Selection[i].SetActive(i == counter);
        }

        right.SetActive(counter < 3);
        left.SetActive(counter != 0);

        coinsLabel.Show(Player_coins, Store.GetInt(ProgressKeys.Coins));
        priceLabel.Show(Buy_coins, SkinPrice * counter);

        var owned = counter == 0 || Store.GetInt(ProgressKeys.Unlock(counter)) == 1;
        buy.SetActive(!owned);
        start.SetActive(owned);
        pricebox.SetActive(!owned);

        var cleared = Store.GetInt(ProgressKeys.LevelClear);
        for (var i = 0; i < LockButton.Length; i++)
        {
            // Compared as i < cleared so a huge stored count cannot overflow i + 1.
            if (i < cleared)
            {
                LockButton[i].Interactable = true;
            }
        }
    }

    public void Onclick_Selecttion(int n)
    {
        Number = n;
        PlayClick();
    }

    public void Onclick_lvl_Selection(int n)
    {
        next.SetActive(true);
        lvl_number = n;
        PlayClick();
    }

    /// <summary>Stores the chosen level and opens the level loading screen.</summary>
    public void Lvl_Load()
    {
        Store.SetInt(ProgressKeys.LevelLoad, lvl_number);
        Number = 6;
    }

    public void Increment()
    {
        Squirrel_Selection_Counter++;
        PlayClick();
    }

    public void Decrement()
    {
        Squirrel_Selection_Counter--;
        PlayClick();
    }

    public void Squirrel_selection(int n) => Squirrel_Selection_Counter = n;

    /// <summary>Plays with the skin on show. Ownership is the buttons' business, not checked here.</summary>
    public void Squirrel_Selection_next() => Store.SetInt(ProgressKeys.SelectedSquirrel, Squirrel_Selection_Counter);

    /// <summary>Buys the skin on show, or shows the no-coins notice for a second.</summary>
    public void BuySquirrel()
    {
        PlayClick();
        var price = SkinPrice * Squirrel_Selection_Counter;
        var coins = Store.GetInt(ProgressKeys.Coins);
        if (coins < price)
        {
            NOcoins.SetActive(true);
            Invoke(nameof(NoCoins), 1f);
            return;
        }

        Store.SetInt(ProgressKeys.Coins, coins - price);
        Store.SetInt(ProgressKeys.Unlock(Squirrel_Selection_Counter), 1);
    }

    public void NoCoins() => NOcoins.SetActive(false);

    public void QuitTheGame()
    {
        Engine.Quit();
        Log.Debug("Game is exiting");
    }

    /// <summary>Rewarded-video payout, bound by the scene to the video's reward event.</summary>
    public void watchvideo() => Store.SetInt(ProgressKeys.Coins, Store.GetInt(ProgressKeys.Coins) + 200);

    private void PlayClick() => audioo.PlayOneShot(button_click);

    private void UpdateBanner()
    {
        if (Number is 1 or 2 or 3)
        {
            if (!banner_Bool)
            {
                banner_Bool = true;
                Rectangular_Banner.GetComponent<BannerAd>()!.Enabled = false;
            }
        }
        else if (banner_Bool)
        {
            banner_Bool = false;
            Rectangular_Banner.GetComponent<BannerAd>()!.Enabled = true;
        }
    }
}
