using System.Numerics;
using Canopy.Engine.Audio;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.Physics;
using Canopy.Engine.Services;
using Canopy.Engine.UI;

namespace Canopy.Game;

/// <summary>
/// Makes every care action answer on the feedback line. A press of a shown control says what it
/// did (after its action ran, from the state it left); a bound key or button whose control is hidden says
/// why nothing happened ("Nothing to eat here", "Find water to drink", "Hold Space on a trunk or wall to let go"). It also says when food
/// goes into the mouth and when it has been eaten, that food carried home is stored, and that the level's task is done. Lives on the play screen, so it is quiet on the
/// other screens.
/// </summary>
public sealed class CareFeedback : Component
{
    public Player player = null!;

    public MessageLine line = null!;

    public Button pick = null!;

    public Button eat = null!;

    public Button drink = null!;

    public Button partner = null!;

    public Button buyNut = null!;

    public Button eatNut = null!;

    public AudioClip? confirm;

    /// <summary>The play screen's video, whose payout is said on the line.</summary>
    public RewardedVideo? video;

    public AudioClip? refuse;

    private const string NoPartner = "No partner in this level";

    /// <summary>Seconds between two warnings that the partner is hurt.</summary>
    public const float PartnerWarnSeconds = 4f;

    private readonly Dictionary<Button, long> clickedFrame = [];
    private bool wired;
    private bool wasHolding;
    private bool wasEating;
    private int coinsSeen;
    private int nutsSeen;
    private float partnerFillSeen = float.NaN;
    private double partnerWarnAfter;

    public override void OnStart()
    {
        if (wired)
        {
            return;
        }

        wired = true;
        OnLateFrame();
        if (Scene.FindFirst<Play_Screen>(includeInactive: true) is { } hud)
        {
            // The cleared screen follows a few seconds later; until then the player should know the task is done.
            hud.ClearScheduled += () => Say(LevelTable.Completed(Engine.Settings.GetInt(ProgressKeys.LevelLoad)));
        }

        if (Scene.FindFirst<Home>(includeInactive: true) is { } home)
        {
            home.Stored += () => Say("Food stored at home: +1 nut");
        }

        Answer(pick, () => Say(player.Pickup ? "Pick mode: walk up to food to take it"
            : player.object_picked is not null ? "You let the food go" : "Pick mode off"));
        Answer(eat, () => Say(player.eat ? "Munching..." : "Stopped eating"));
        Answer(drink, () => Say(player.drink ? "Drinking..." : "Stopped drinking"));
        // The button shows from level 4 on, also in the levels without a partner, where it does nothing.
        Answer(partner, () =>
        {
            if (player.Partner is null || player.Partner.IsDestroyed)
            {
                Refuse(NoPartner);
            }
            else
            {
                Say(PartnerFollows ? "Your partner follows you" : "Your partner waits here");
            }
        });

        if (video is not null)
        {
            video.RewardEarned += () => Say($"Thanks for watching: +{Player.VideoCoins} coins");
        }

        // The shop's answers compare the stock the last frame ended with and the stock the action left.
        Answer(buyNut, () =>
        {
            if (Engine.Settings.GetInt(ProgressKeys.Coins) < coinsSeen)
            {
                Say($"Bought a nut for {Player.NutPrice} coins");
            }
            else
            {
                Refuse($"Not enough coins: a nut costs {Player.NutPrice}");
            }
        });

        Answer(eatNut, () =>
        {
            if (Engine.Settings.GetInt(ProgressKeys.Nuts) < nutsSeen)
            {
                Say($"Nut eaten: +{Player.NutHealth:0} health");
            }
            else
            {
                Refuse(nutsSeen > 0 ? "Your health is already full" : "No nuts left: buy one first");
            }
        });
    }

    public override void OnFrame()
    {
        var input = Engine.Input;
        var frame = Engine.Time.FrameCount;

        // Keys pressed in photo mode (E and Q fly the camera) or taken by a showing video were not meant for the controls.
        if (!Engine.UIHidden && !Engine.UIInput.PressTaken)
        {
            Refusal(input, frame, pick, "No food within reach");
            Refusal(input, frame, eat, "Nothing to eat here");
            Refusal(input, frame, drink, "Find water to drink");
            if (partner.Action?.Pressed(input) ?? false)
            {
                Refusal(input, frame, partner, PartnerRefusal());
            }

            if (GameActions.Get(Engine, GameActions.LetGo).Pressed(input) && OnPlainGround())
            {
                Refuse($"Hold {Prompts.Key(GameActions.Of(Engine), GameActions.LetGo)} on a trunk or wall to let go");
            }
        }

        WarnWhenThePartnerIsHurt();

        var holding = player.object_picked is not null;
        if (holding && !wasHolding)
        {
            Say($"Got it! Press {Prompts.Key(GameActions.Of(Engine), GameActions.Eat)} to eat");
        }
        else if (!holding && wasHolding && wasEating)
        {
            Say("Yum! That was good");
        }

        wasHolding = holding;
        wasEating = player.eat;
    }

    public override void OnLateFrame()
    {
        coinsSeen = Engine.Settings.GetInt(ProgressKeys.Coins);
        nutsSeen = Engine.Settings.GetInt(ProgressKeys.Nuts);
    }

    /// <summary>
    /// A partner that follows walks behind the camera with its health panel hidden, so a bite
    /// would go unseen until the level fails: say so, at most every few seconds.
    /// </summary>
    private void WarnWhenThePartnerIsHurt()
    {
        if (player.Partner is not { IsDestroyed: false } o || o.GetComponent<Partner>() is not { IsActiveAndEnabled: true } partner)
        {
            partnerFillSeen = float.NaN;
            return;
        }

        var fill = partner.Phealthbar.FillAmount;
        if (fill < partnerFillSeen && !partner.Canvas.ActiveSelf && Time.UnscaledTime >= partnerWarnAfter)
        {
            Refuse($"Your partner is hurt ({(int)MathF.Round(fill * 100f)}% left)");
            partnerWarnAfter = Time.UnscaledTime + PartnerWarnSeconds;
        }

        partnerFillSeen = fill;
    }

    /// <summary>Upright on the ground itself (not on a branch, rock or trunk it could let go of).</summary>
    private bool OnPlainGround()
    {
        if (player.GetComponent<Spider>() is not { } body || body.Transform.Up.Y < 0.95f)
        {
            return false;
        }

        // A thin sweep, not a ray: a ray straight down a seam of the terrain's triangles meets neither.
        var probe = 0.05f * body.getScale();
        var reach = body.getColliderRadius() + (0.15f * body.getScale());
        return Scene.Physics().SphereCast(body.getColliderCenter(), probe, -Vector3.UnitY, out _, reach, body.walkableLayer & ~body.letGoLayers, QueryTriggers.Ignore);
    }

    private bool PartnerFollows => player.Partner?.GetComponent<Partner>() is { IsWith_Player: true };

    private string PartnerRefusal()
    {
        if (player.Partner is null || player.Partner.IsDestroyed || Engine.Settings.GetInt(ProgressKeys.LevelLoad) < 4)
        {
            return NoPartner;
        }

        return PartnerFollows ? "Your partner is already with you" : "Your partner can't hear you yet";
    }

    private void Answer(Button button, Action say) => button.Clicked += () =>
    {
        clickedFrame[button] = Engine.Time.FrameCount;
        say();
    };

    private void Refusal(InputState input, long frame, Button button, string message)
    {
        if ((button.Action?.Pressed(input) ?? false) && clickedFrame.GetValueOrDefault(button) != frame && !button.IsActiveAndEnabled)
        {
            Refuse(message);
        }
    }

    private void Say(string message) => line.Show(message, confirm);

    private void Refuse(string message) => line.Show(message, refuse);
}
