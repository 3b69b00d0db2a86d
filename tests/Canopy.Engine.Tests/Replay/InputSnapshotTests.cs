/*
 * Follows one frame of input through capture, the replay text format, parsing and restore, and
 * requires the result to equal the source exactly. Recorded builds a frame with keys, axes and
 * pointer values set; the test writes its snapshot with ReplayWriter, parses the lines with
 * ReplayFile and restores into a second InputState holding different input. Both states are
 * committed only after that, so key and axis reads are compared on finished frames.
 */
using System.Numerics;
using Canopy.Engine.Input;
using Canopy.Engine.Replay;

namespace Canopy.Engine.Tests.Replay;

/// <summary>The seam a replay rests on: input captured, written, read back and restored reads exactly as it did.</summary>
public class InputSnapshotTests
{
    /// <summary>
    /// Leaves the frame uncommitted, because the caller captures it first. Values such as -1e-7 and
    /// 843.3334 would expose rounding in the written text.
    /// </summary>
    private static InputState Recorded()
    {
        var input = new InputState();
        input.BeginFrame();
        input.SetDeviceKey(Key.W, true);
        input.HoldVirtual(Key.LeftShift);
        input.TapVirtual(Key.E);
        input.AddAxis(InputAxes.Horizontal, 0.1f + 0.2f);
        input.AddAxis(InputAxes.MouseX, -1e-7f);
        input.PointerPosition = new Vector2(843.3334f, 121.33331f);
        input.PointerDown = true;
        input.PointerPressed = true;
        input.ScrollDelta = 2;
        input.HasFocus = false;
        return input;
    }

    [Fact]
    public void A_snapshot_written_read_and_restored_gives_the_same_frame_input()
    {
        var snapshot = new InputSnapshot { FrameSeconds = 1.0 / 60.0 };
        var recorded = Recorded();
        recorded.Capture(snapshot);
        // Clicks are added to the snapshot by hand, as the input state here received none.
        snapshot.Clicks.Add("Canvas/Screens/Play");
        var stream = new MemoryStream();
        using (var writer = new ReplayWriter(stream))
        {
            writer.WriteHeader(static _ => { });
            writer.WriteInput(1, snapshot);
            var hash = new StateHash();
            hash.Begin("clock").Add("t", 1.0);
            writer.WriteHash(1, hash);
            // The bytes are read while the writer is still open, so this relies on each written
            // line having reached the stream already.
            var lines = System.Text.Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);

            var read = ReplayFile.Parse(lines, "test").InputAt(1);

            Assert.Equal(snapshot.Clicks, read.Clicks);
            Assert.Equal(snapshot.FrameSeconds, read.FrameSeconds);
            // Frames with clicks never count as "as before"; without them the rest must agree.
            read.Clicks.Clear();
            snapshot.Clicks.Clear();
            Assert.True(read.SameAs(snapshot), "the snapshot read back differs from the one written");

            // A replay's frame: the devices wrote something else; the restore replaces all of it.
            var replayed = new InputState();
            // S and the vertical axis are set here but not in the recording, so the comparisons
            // below fail if a restore merges instead of replacing.
            replayed.BeginFrame();
            replayed.SetDeviceKey(Key.S, true);
            replayed.AddAxis(InputAxes.Vertical, 1f);
            replayed.PointerPosition = Vector2.Zero;
            replayed.Restore(read);
            replayed.CommitFrame();
            recorded.CommitFrame();

            for (var k = Key.None + 1; k < Key.Count; k++)
            {
                Assert.Equal(recorded.GetKey(k), replayed.GetKey(k));
                Assert.Equal(recorded.GetKeyDown(k), replayed.GetKeyDown(k));
            }

            foreach (var axis in new[] { InputAxes.Horizontal, InputAxes.Vertical, InputAxes.MouseX, InputAxes.MouseY })
            {
                Assert.Equal(BitConverter.SingleToInt32Bits(recorded.GetAxis(axis)), BitConverter.SingleToInt32Bits(replayed.GetAxis(axis)));
            }

            Assert.Equal(recorded.PointerPosition, replayed.PointerPosition);
            // Literal values guard against both states being wrong in the same way.
            Assert.Equal((true, true, false), (replayed.PointerDown, replayed.PointerPressed, replayed.PointerReleased));
            Assert.Equal((2f, false), (replayed.ScrollDelta, replayed.HasFocus));
        }
    }
}
