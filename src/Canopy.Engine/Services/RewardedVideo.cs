using Canopy.Engine.Core;

namespace Canopy.Engine.Services;

/// <summary>
/// Stand-in for a rewarded video: <see cref="Show"/> opens a short countdown panel; when it runs
/// out the reward-earned event fires once. Counts real (unscaled) time so a paused game does not
/// hold it. No network, nothing opened.
/// </summary>
public sealed class RewardedVideo : Component
{
    public float Duration { get; set; } = 3f;

    public bool IsShowing { get; private set; }

    /// <summary>Seconds left on the countdown while showing.</summary>
    public float SecondsLeft { get; private set; }

    public event Action? RewardEarned;

    /// <summary>Starts the countdown; ignored while one is already showing.</summary>
    public void Show()
    {
        if (IsShowing || !IsActiveAndEnabled)
        {
            return;
        }

        IsShowing = true;
        SecondsLeft = Duration;
    }

    /// <summary>Closes the panel early: no reward.</summary>
    public void Cancel() => IsShowing = false;

    public override void OnFrame()
    {
        if (!IsShowing)
        {
            return;
        }

        SecondsLeft -= Time.UnscaledDeltaTime;
        if (SecondsLeft > 0)
        {
            return;
        }

        SecondsLeft = 0;
        IsShowing = false;
        RewardEarned?.Invoke();
    }

    public override void OnDisable() => IsShowing = false;
}
