using System.Runtime.InteropServices;
using Canopy.Engine.Core;
using Canopy.Engine.Persistence;
using Canopy.Engine.Raylib.Platform;
using Canopy.Engine.UI;

namespace Canopy.Window.Tests;

/// <summary>
/// A click, and a key, pressed and released while the window is busy inside one frame, sent as
/// real X input (the test extension) so they arrive exactly as quick ones from a mouse or keyboard would.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShortClickTests
{
    [SkippableFact]
    public void A_click_pressed_and_released_inside_one_slow_frame_still_clicks()
    {
        Skip.IfNot(DisplayCheck.HasDisplay() && XTest.Available(), "needs an X display with the test extension (xvfb-run)");
        var clicks = 0;

        // Press and release both land inside one frame's update: the window's polls before and
        // after it see the button up, so only counting the events as they happen keeps the click.
        InsideOneSlowFrame(
            s =>
            {
                var canvas = s.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                var button = s.CreateObject("Everywhere", canvas);
                button.AddComponent<UIRect>().Fill();
                button.AddComponent<Button>().OnClick(() => clicks++);
            },
            x => x.Click(TimeSpan.FromMilliseconds(15)));

        Assert.Equal(1, clicks);
    }

    [SkippableFact]
    public void A_key_pressed_and_released_inside_one_slow_frame_still_taps()
    {
        Skip.IfNot(DisplayCheck.HasDisplay() && XTest.Available(), "needs an X display with the test extension (xvfb-run)");
        KeyDowns.Count = 0;

        // The key is up at every poll; the window's queue of presses turns it into a tap of
        // the game's key for that raylib key.
        InsideOneSlowFrame(
            s => s.CreateObject("Keys").AddComponent<KeyDowns>(),
            x => x.TapKey(KeyDowns.Keysym, TimeSpan.FromMilliseconds(15)));

        Assert.Equal(1, KeyDowns.Count);
    }

    /// <summary>Opens a window on a scene built by <paramref name="build"/>, settles it, then sends <paramref name="input"/> from inside one busy frame.</summary>
    private static void InsideOneSlowFrame(Action<Scene> build, Action<XTest> input)
    {
        var engine = new EngineLoop(new SettingsStore(), new Log());
        engine.RegisterScene(0, "test", s =>
        {
            build(s);
            s.CreateObject("Busy").AddComponent<BusyFrame>();
        });
        var window = DesktopWindow.TryOpen(new WindowOptions { VSync = false, TargetFps = 0, Width = 1280, Height = 720 }, engine.Log, out var error);
        Assert.True(window is not null, error);
        try
        {
            window.Attach(engine);
            engine.LoadSceneNow(0);
            using var x = new XTest();
            x.MoveTo(640, 360);
            for (var i = 0; i < 5; i++)
            {
                window.Step();
            }

            BusyFrame.During = () => input(x);
            for (var i = 0; i < 6; i++)
            {
                window.Step();
            }
        }
        finally
        {
            BusyFrame.During = null;
            engine.Shutdown();
            window.Dispose();
        }
    }

    /// <summary>Counts the frames in which the game's K went down.</summary>
    private sealed class KeyDowns : Component
    {
        public const ulong Keysym = 0x6b; // k

        public static int Count;

        public override void OnFrame()
        {
            if (Engine.Input.GetKeyDown(Canopy.Engine.Input.Key.K))
            {
                Count++;
            }
        }
    }

    /// <summary>Runs <see cref="During"/> once inside a frame hook, then keeps the frame busy a while longer.</summary>
    private sealed class BusyFrame : Component
    {
        public static Action? During;

        public override void OnFrame()
        {
            if (During is { } act)
            {
                During = null;
                act();
                Thread.Sleep(60);
            }
        }
    }

    /// <summary>Real pointer input through the X test extension, on a connection of its own.</summary>
    private sealed class XTest : IDisposable
    {
        private readonly IntPtr display = XOpenDisplay(IntPtr.Zero);

        public static bool Available()
        {
            try
            {
                var d = XOpenDisplay(IntPtr.Zero);
                if (d == IntPtr.Zero)
                {
                    return false;
                }

                var ok = XTestQueryExtension(d, out _, out _, out _, out _) != 0;
                XCloseDisplay(d);
                return ok;
            }
            catch (DllNotFoundException)
            {
                return false;
            }
        }

        public void MoveTo(int x, int y)
        {
            XTestFakeMotionEvent(display, -1, x, y, 0);
            XFlush(display);
        }

        public void Click(TimeSpan hold)
        {
            XTestFakeButtonEvent(display, 1, 1, 0);
            XFlush(display);
            Thread.Sleep(hold);
            XTestFakeButtonEvent(display, 1, 0, 0);
            XFlush(display);
            XSync(display, 0);
        }

        public void TapKey(ulong keysym, TimeSpan hold)
        {
            var code = XKeysymToKeycode(display, (nuint)keysym);
            XTestFakeKeyEvent(display, code, 1, 0);
            XFlush(display);
            Thread.Sleep(hold);
            XTestFakeKeyEvent(display, code, 0, 0);
            XFlush(display);
            XSync(display, 0);
        }

        public void Dispose() => XCloseDisplay(display);

        [DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);

        [DllImport("libX11.so.6")]
        private static extern int XFlush(IntPtr display);

        [DllImport("libX11.so.6")]
        private static extern int XSync(IntPtr display, int discard);

        [DllImport("libXtst.so.6")]
        private static extern int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

        [DllImport("libXtst.so.6")]
        private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

        [DllImport("libX11.so.6")]
        private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);

        [DllImport("libXtst.so.6")]
        private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

        [DllImport("libXtst.so.6")]
        private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    }
}
