using Canopy.Engine.Audio;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.UI;

namespace Canopy.Game;

/// <summary>
/// Makes every care action answer on the feedback line. A press of a shown control says what it
/// did (after its action ran, from the state it left); a bound key or button whose control is hidden says
/// why nothing happened ("Nothing to eat here", "Find water to drink"). It also says when food
/// goes into the mouth and when it has been eaten. Lives on the play screen, so it is quiet on the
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

    public AudioClip? refuse;

    private const string NoPartner = "No partner in this level";

    private readonly Dictionary<Button, long> clickedFrame = [];
    private bool wired;
    private bool wasHolding;
    private bool wasEating;
    private int coinsSeen;
    private int nutsSeen;

    public override void OnStart()
    {
        if (wired)
        {
            return;
        }

        wired = true;
        OnLateFrame();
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
        Refusal(input, frame, pick, "No food within reach");
        Refusal(input, frame, eat, "Nothing to eat here");
        Refusal(input, frame, drink, "Find water to drink");
        if (partner.Action?.Pressed(input) ?? false)
        {
            Refusal(input, frame, partner, PartnerRefusal());
        }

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
