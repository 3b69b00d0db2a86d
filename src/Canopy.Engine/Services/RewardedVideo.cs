using Canopy.Engine.Core;
using Canopy.Engine.UI;

namespace Canopy.Engine.Services;

/// <summary>
/// Stand-in for a rewarded video: <see cref="Show"/> opens a short countdown panel; when it runs
/// out the reward-earned event fires once. Counts real (unscaled) time so a paused game does not
/// hold it. Like a video that takes the screen, it holds the game while it shows: time stands
/// still (the time scale is put back as it was when it closes) and it takes every click and key
/// press, so nothing behind the panel moves, hurts or is pressed. No network, nothing opened.
/// </summary>
public sealed class RewardedVideo : Component, IPressTaker
{
    private float timeScaleBefore;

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
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        Engine.UIInput.AddPressTaker(this);
    }

    /// <summary>Closes the panel early: no reward.</summary>
    public void Cancel() => Close();

    public bool TakePress() => IsShowing;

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
        Close();
        RewardEarned?.Invoke();
    }

    public override void OnDisable() => Close();

    private void Close()
    {
        if (!IsShowing)
        {
            return;
        }

        IsShowing = false;
        Time.TimeScale = timeScaleBefore;
        Engine.UIInput.RemovePressTaker(this);
    }
}
