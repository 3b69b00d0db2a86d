/*
 * Checks the software sound path at two levels: SoundRecorder writing a headless run to a WAV
 * file, and SoftwareMixer filling buffers directly. Test sounds are sine tones of known amplitude
 * from Tone, so the loudest sample found by Peak tells which gain was applied. The recorder test
 * closes the recorder before ReadWav opens the file. A last case covers clips whose samples are
 * generated on demand.
 */
using Canopy.Engine.Audio;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;

namespace Canopy.Engine.Tests.Audio;

/// <summary>The software mix a run writes with --sound-out: timing, levels and volumes, read back from the WAV file.</summary>
public sealed class SoundRecorderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own directory
    /// and Dispose removes it with its contents.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("canopy-sound-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_sound_played_on_a_frame_is_in_the_file_from_that_frame_on_and_silence_before_it()
    {
        var path = Path.Combine(dir, "run.wav");
        var host = new HeadlessHost();
        AudioSource source = null!;
        host.Load(s => source = s.CreateObject("Speaker").AddComponent<AudioSource>());
        // The block's end disposes the recorder, which must happen before the file is read back
        // below.
        using (SoundRecorder.Attach(host.Engine, path))
        {
            host.Step(30);
            source.PlayOneShot(Tone(0.1f, 440, 0.5f));
            host.Step(30);
        }

        var samples = ReadWav(path, out var rate);
        Assert.Equal(44100, rate);
        // At 44100 samples a second, 735 samples are one frame of 1/60 s. The 60 frames therefore
        // give 44100 samples on a single channel.
        Assert.Equal(60 * 735, samples.Length);

        // Played during frame 31 (after 30 frames had been mixed): 30 frames of silence, then the tone for 0.1 s.
        Assert.All(samples[..(30 * 735)], s => Assert.Equal(0, s));
        Assert.InRange(Peak(samples[(30 * 735)..((30 * 735) + 4410)]), 0.45f, 0.51f);
        // The tone is 4410 samples long, exactly 6 frames. This check starts 90 samples after its
        // end and expects exact silence.
        Assert.Equal(0f, Peak(samples[((30 * 735) + 4500)..]));
    }

    [Fact]
    public void However_many_loud_sounds_pile_up_the_mix_never_clips_and_quiet_ones_pass_unchanged()
    {
        var mixer = new SoftwareMixer();
        var loud = Tone(0.2f, 220, 1f);
        // The 40 copies start together and in phase, so a plain sum would far exceed full scale.
        for (var i = 0; i < 40; i++)
        {
            mixer.PlayOneShot(loud, 1f);
        }

        var buffer = new float[4410];
        mixer.Mix(buffer);
        Assert.InRange(Peak(buffer), 0.95f, 0.999f);
        // Only 32 of the 40 sounds hold a voice. The tone has 8820 samples and the buffer 4410, so
        // none has ended yet and the count shows the cap.
        Assert.Equal(32, mixer.ActiveVoices);

        var quiet = new SoftwareMixer();
        quiet.PlayOneShot(Tone(0.2f, 220, 1f), 0.5f);
        // The buffer still holds the loud mix, so a peak of about 0.5 also shows that Mix replaces
        // the contents instead of adding to them.
        quiet.Mix(buffer);
        Assert.InRange(Peak(buffer), 0.49f, 0.5f);
        // Values at this level pass through the limiter unchanged, and it treats positive and
        // negative peaks alike.
        Assert.Equal(0.3f, SoftwareMixer.Limit(0.3f));
        Assert.Equal(-SoftwareMixer.Limit(5f), SoftwareMixer.Limit(-5f));
    }

    /// <summary>
    /// The expected peak is the source's 0.5 times master times effects: 0.5 * 1 * 0.2 = 0.1 in the
    /// third case. Music at 0 changes nothing while the loop is on the effects channel. In the last
    /// case master 2 is cut to 1 and effects -1 is raised to 0, giving silence.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 1f, 0.25f)]
    [InlineData(1f, 0.2f, 1f, 0.1f)]
    [InlineData(1f, 1f, 0f, 0.5f)]
    [InlineData(2f, -1f, 1f, 0f)]
    public void A_loop_follows_its_source_and_the_players_volumes_while_it_plays(float master, float effects, float music, float expected)
    {
        var host = new HeadlessHost();
        AudioSource loop = null!;
        host.Load(s =>
        {
            loop = s.CreateObject("Loop").AddComponent<AudioSource>();
            loop.Clip = Tone(1f, 300, 1f);
            loop.Loop = true;
            loop.Volume = 0.5f;
        });
        var mixer = new SoftwareMixer();
        // The loop starts before the volumes are set, so they must be picked up while it plays and
        // not fixed at the start.
        mixer.Play(loop);
        host.Engine.Volumes.Master = master;
        host.Engine.Volumes.Effects = effects;
        host.Engine.Volumes.Music = music;

        var buffer = new float[4410];
        mixer.Mix(buffer);
        Assert.InRange(Peak(buffer), expected * 0.98f, expected + 0.001f);
        Assert.InRange(host.Engine.Volumes.Master, 0f, 1f);
        Assert.InRange(host.Engine.Volumes.Effects, 0f, 1f);

        // The music channel follows the music volume instead.
        loop.Channel = AudioChannel.Music;
        mixer.Mix(buffer);
        // Master is clamped here because one case passes 2; the music values already lie between 0
        // and 1.
        Assert.InRange(Peak(buffer), (0.5f * AudioVolumes.Clamp(master) * music) - 0.01f, (0.5f * AudioVolumes.Clamp(master) * music) + 0.001f);
    }

    [Fact]
    public void A_synthesised_clip_is_made_on_first_use_only()
    {
        var made = 0;
        var clip = new AudioClip("lazy", () =>
        {
            made++;
            return new float[10];
        });

        // Neither construction nor IsReady may run the factory. The first read of Samples does,
        // and the second reuses the result, so the count stays at 1.
        Assert.False(clip.IsReady);
        Assert.Equal(0, made);
        Assert.Equal(10, clip.Samples.Length);
        Assert.Equal(10, clip.Samples.Length);
        Assert.Equal(1, made);
    }

    private static AudioClip Tone(float seconds, float hz, float amplitude)
    {
        // The cast drops any fraction of a sample; 0.1 s gives 4410 samples.
        var s = new float[(int)(seconds * 44100)];
        for (var i = 0; i < s.Length; i++)
        {
            s[i] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / 44100f);
        }

        return new AudioClip("tone", s);
    }

    /// <summary>
    /// Takes absolute values so that a negative swing counts as much as a positive one; an empty
    /// span gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s)
    {
        var p = 0f;
        foreach (var v in s)
        {
            p = MathF.Max(p, MathF.Abs(v));
        }

        return p;
    }

    /// <summary>
    /// Assumes a 44-byte header followed by 16-bit samples. The size at offset 4 must equal the
    /// file length less 8, and the byte count at offset 40 must cover the rest of the file, so a
    /// header that disagrees with the data fails the test.
    /// </summary>
    private static float[] ReadWav(string path, out int rate)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        rate = BitConverter.ToInt32(bytes, 24);
        var count = BitConverter.ToInt32(bytes, 40) / 2;
        Assert.Equal(bytes.Length - 44, count * 2);
        var s = new float[count];
        for (var i = 0; i < count; i++)
        {
            // Dividing by short.MaxValue maps full positive scale to 1, which makes peaks
            // comparable with the amplitudes given to Tone.
            s[i] = BitConverter.ToInt16(bytes, 44 + (2 * i)) / (float)short.MaxValue;
        }

        return s;
    }
}
