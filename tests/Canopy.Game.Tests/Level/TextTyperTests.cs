using Canopy.Engine.Audio;
using Canopy.Engine.Hosting;
using Canopy.Engine.UI;

namespace Canopy.Game.Tests.Level;

public class TextTyperTests
{
    private readonly HeadlessHost host = new() { FrameTime = 0.125f };
    private Text label = null!;

    private NullAudioDevice Audio => (NullAudioDevice)host.Engine.Audio;

    private void Start(string text, float pause)
    {
        host.Load(s =>
        {
            var o = s.CreateObject("Label");
            label = o.AddComponent<Text>();
            label.Value = text;
            var typer = o.AddComponent<text_typer>();
            typer.letterPause = pause;
            typer.audio_source = o.AddComponent<AudioSource>();
            typer.type_sound = new AudioClip("key", new float[8]);
        });
    }

    [Fact]
    public void Each_letter_is_followed_by_one_frame_and_the_pause()
    {
        // 0.5 s at 0.125 s per frame: one frame plus four frames of pause per letter, so the
        // three letters come on frames 1, 6 and 11 and the typing ends 15 frames after it began.
        Start("a b", 0.5f);
        var seen = new List<string>();
        for (var frame = 1; frame <= 15; frame++)
        {
            host.Step();
            seen.Add(label.Value);
        }

        Assert.Equal("a", seen[0]);
        Assert.Equal("a", seen[4]);
        Assert.Equal("a ", seen[5]);
        Assert.Equal("a b", seen[10]);
        Assert.Equal(3, Audio.OneShotCount);
        Assert.Equal(1, host.Scene.Scheduler.RoutineCount);
        host.Step();
        Assert.Equal(0, host.Scene.Scheduler.RoutineCount);
    }

    [Fact]
    public void The_pauses_wait_while_the_game_is_paused()
    {
        Start("ab", 0.5f);
        host.Step(2);
        host.Engine.Time.TimeScale = 0f;
        host.Step(40);

        Assert.Equal("a", label.Value);
        host.Engine.Time.TimeScale = 1f;
        host.Step(4);
        Assert.Equal("ab", label.Value);
    }

    [Fact]
    public void An_empty_label_types_nothing_and_plays_no_sound()
    {
        Start("", 0.2f);
        host.Step(20);

        Assert.Equal("", label.Value);
        Assert.Equal(0, Audio.OneShotCount);
    }
}
