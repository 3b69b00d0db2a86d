using System.Numerics;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game;

/// <summary>
/// The squirrel's care: each frame it re-reads the stored health, drinks, shows the drink hint,
/// dies of thirst or wounds, casts its pick rays and runs pick mode and eating. Every rule tests
/// its conditions in a fixed order, and a missing reference ends the frame's work where it is used.
/// </summary>
public sealed partial class Player
{
    /// <summary>Stored health written when the squirrel is created.</summary>
    public const float StartHealth = 30f;

    /// <summary>Water gained per frame while drinking (not scaled by frame time).</summary>
    public const float DrinkPerFrame = 0.007f;

    /// <summary>Water fill at or below which the drink hint shows.</summary>
    public const float DrinkHintFill = 0.249f;

    /// <summary>Water fill at or below which the squirrel dies of thirst.</summary>
    public const float ThirstFill = 0.049f;

    /// <summary>Length of the pick rays.</summary>
    public const float PickRange = 7f;

    /// <summary>Health gained per second of eating.</summary>
    public const float EatHealthPerSecond = 15f;

    /// <summary>Food is eaten once every axis of its scale, read before a frame's shrink, is at or below this.</summary>
    public const float EatenScale = 0.65f;

    /// <summary>Seconds from a wound death to the failed screen, and from an eating frame to its effect.</summary>
    public const float DieDelay = 0.5f;

    public const float EatEffectDelay = 0.5f;

    private static readonly Vector3 ShrinkTarget = new(0.1f);

    /// <summary>Flips each time the squirrel enters a volume tagged "enter".</summary>
    public bool On_enter;

    /// <summary>Flips each time the squirrel enters a volume tagged "enter2".</summary>
    public bool On_enter2;

    /// <summary>The squirrel's animation controller ("die", "eat", "walk", "down", "attack", "attack1").</summary>
    public Animator anim = null!;

    /// <summary>Result of the last pick ray.</summary>
    public RaycastHit hit;

    /// <summary>The ray emitters shared by the pick rays and the attack rays.</summary>
    public SceneObject[] Rays = [];

    /// <summary>Pick mode: true while the squirrel may take or holds food.</summary>
    public bool Pickup;

    /// <summary>True while eating is requested.</summary>
    public bool eat;

    /// <summary>True while drinking.</summary>
    public bool drink;

    /// <summary>Attach point of held food (the mouth).</summary>
    public SceneObject slot = null!;

    /// <summary>The held food, or null.</summary>
    public SceneObject? object_picked;

    /// <summary>The pick-mode button, shown while in pick mode.</summary>
    public SceneObject Pickupbtn = null!;

    public SceneObject Eat_btn = null!;

    /// <summary>Destroyed when the squirrel enters a volume tagged "zone".</summary>
    public SceneObject? zone;

    public SceneObject drink_txt = null!;

    /// <summary>The partner squirrel, looked up by tag at start and every frame.</summary>
    public SceneObject? Partner;

    public SceneObject Partner_btn = null!;

    public SceneObject joystick = null!;

    // Declared for the scene; no behaviour reads or writes them.
    public bool check;
    public bool nut_increase;
    public SceneObject? DROP;
    public SceneObject? nut_increse_btn;
    public SceneObject? camera;
    public float dist;
    public float watergain;
    public SceneObject[] water = [];
    public bool is_player;

    private bool firstEnableDone;
    private readonly TagReach foodReach = new();

    /// <summary>The first food a pick ray met this frame (what pick mode would take), or null.</summary>
    public SceneObject? FoodInSight { get; private set; }

    public override void OnCreate() => Engine.Settings.SetFloat(ProgressKeys.Health, StartHealth);

    public override void OnEnable()
    {
        if (firstEnableDone)
        {
            return;
        }

        firstEnableDone = true;
        Partner = Scene.FindWithTag(GameTags.Partner);
        Partner_btn.SetActive(Engine.Settings.GetInt(ProgressKeys.LevelLoad) >= 4);
        No_coins.SetActive(false);
        waterbar.FillAmount = Engine.Settings.GetFloat(ProgressKeys.WaterGain, waterbar.FillAmount);
    }

    public override void OnFrame()
    {
        GetComponent<Spider>()!.Enabled = true;
        Scene.FindFirst<Play_Screen>()!.Enabled = true;
        Partner = Scene.FindWithTag(GameTags.Partner);

        if (drink)
        {
            waterbar.FillAmount += DrinkPerFrame;
        }

        drink_txt.SetActive(waterbar.FillAmount <= DrinkHintFill);

        if (waterbar.FillAmount <= ThirstFill)
        {
            GetComponent<DamageManager>()!.Dead(0);
            anim.SetBool("die", true);
            Play_Screen.Number = 3;
        }

        var store = Engine.Settings;
        var stored = store.GetFloat(ProgressKeys.Health);
        health = stored;
        healthbar.FillAmount = stored / maxhealth;
        if (health >= 100f)
        {
            health = 100f;
        }
        else if (health <= 0f)
        {
            health = 0f;
            anim.SetBool("die", true);
            Invoke(nameof(Player_Die), DieDelay);
        }

        CastPickRays();
        PickModeAndEating();
    }

    /// <summary>Switches the HUD to the level-failed screen.</summary>
    public void Player_Die() => Play_Screen.Number = 3;

    /// <summary>Tells the partner to follow, or to stop following.</summary>
    public void Is_with_player()
    {
        if (Partner is null || Partner.IsDestroyed || !IsActiveAndEnabled)
        {
            return;
        }

        Partner_btn.SetActive(false);
        var partner = Partner.GetComponent<Partner>()!;
        partner.IsWith_Player = !partner.IsWith_Player;
    }

    public override void OnTriggerEnter(Collider other)
    {
        var tag = other.Object.Tag;
        if (tag == GameTags.Enter)
        {
            On_enter = Toggle(On_enter);
        }
        else if (tag == GameTags.Enter2)
        {
            On_enter2 = Toggle(On_enter2);
        }
        else if (tag == GameTags.Zone)
        {
            Scene.Destroy(zone);
        }
    }

    private bool Toggle(bool inside)
    {
        Log.Debug(inside ? "on exit" : "on enter");
        return !inside;
    }

    private void CastPickRays()
    {
        var physics = Scene.Physics();
        FoodInSight = null;

        // With no food in reach no ray can see any, and then the rays change nothing when they
        // cannot drop held food or show the joystick either: skip them (their lines show only to
        // developers, who get them).
        if (!Scene.Dev.Enabled && (Pickup || (object_picked is null && joystick.ActiveSelf)) && !foodReach.Any(Scene, Rays, PickRange, GameTags.Pick))
        {
            return;
        }

        for (var i = 0; i < Rays.Length; i++)
        {
            var emitter = Rays[i].Transform;
            var origin = emitter.Position;
            var forward = emitter.Forward;
            if (physics.Raycast(origin, forward, out hit, PickRange))
            {
                Scene.Dev.DrawLine(origin, hit.Point, Color.Blue);
                if (FoodInSight is null && hit.Object.CompareTag(GameTags.Pick))
                {
                    FoodInSight = hit.Object;
                }

                if (hit.Object.CompareTag(GameTags.Pick) && object_picked is null && Pickup)
                {
                    joystick.SetActive(false);
                    Log.Debug("done");
                    pickobj(hit.Object);
                }
            }
            else if (!Pickup)
            {
                joystick.SetActive(true);
                if (object_picked is not null)
                {
                    pickobj_(object_picked);
                }
            }
        }
    }

    private void PickModeAndEating()
    {
        if (!Pickup)
        {
            Eat_btn.SetActive(false);
            return;
        }

        Pickupbtn.SetActive(true);
        joystick.SetActive(false);
        if (object_picked is null)
        {
            Eat_btn.SetActive(false);
            return;
        }

        Eat_btn.SetActive(true);
        if (!eat)
        {
            return;
        }

        Invoke(nameof(eat_effect), EatEffectDelay);
        var store = Engine.Settings;
        store.SetFloat(ProgressKeys.Health, store.GetFloat(ProgressKeys.Health) + (EatHealthPerSecond * Time.DeltaTime));
        Log.Debug("eating");

        var food = object_picked.Transform;
        var before = food.LocalScale;
        food.LocalScale = MathX.Lerp(before, ShrinkTarget, 2f * Time.DeltaTime / 10f);
        if (before.X <= EatenScale && before.Y <= EatenScale && before.Z <= EatenScale)
        {
            Eat_btn.SetActive(false);
            anim.SetBool("eat", false);
            Pickup = false;
            Scene.Destroy(object_picked);
            eat = false;
            Pickupbtn.SetActive(false);
            object_picked.Tag = GameTags.Untagged;
            Eat_btn.SetActive(false);
            object_picked = null;
        }
    }
}
