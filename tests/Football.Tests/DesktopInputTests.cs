using System.Numerics;
using Football.Desktop;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>The window's pointers as the game sees them: y from the bottom, finger ids, phases.</summary>
public class DesktopInputTests
{
    const int H = 720;

    static Touch[] Frame(HeadlessHost host, PointerMapper map, Vector2 mouse, bool down, params WindowTouch[] touches)
    {
        map.Apply(host.Input, H, mouse, down, touches);
        host.Step();
        return host.Input.Touches.ToArray();
    }

    [Fact]
    public void MousePressDragReleaseIsFingerZeroMeasuredFromTheBottom()
    {
        using var host = new HeadlessHost();
        host.Empty();
        var map = new PointerMapper();

        var t = Frame(host, map, new Vector2(100, 100), true);
        Assert.Single(t);
        Assert.Equal(0, t[0].FingerId);
        Assert.Equal(TouchPhase.Began, t[0].Phase);
        Assert.Equal(new Vector2(100, H - 100), t[0].Position);

        t = Frame(host, map, new Vector2(100, 100), true);
        Assert.Equal(TouchPhase.Stationary, Assert.Single(t).Phase);

        // Dragging down the window lowers y in the game's coordinates.
        t = Frame(host, map, new Vector2(130, 150), true);
        Assert.Equal(TouchPhase.Moved, t[0].Phase);
        Assert.Equal(new Vector2(130, H - 150), t[0].Position);
        Assert.Equal(new Vector2(30, -50), t[0].DeltaPosition);

        t = Frame(host, map, new Vector2(130, 150), false);
        Assert.Equal(TouchPhase.Ended, Assert.Single(t).Phase);
        Assert.Equal(new Vector2(130, H - 150), t[0].Position);

        Assert.Empty(Frame(host, map, new Vector2(130, 150), false));
    }

    [Fact]
    public void TouchPointsAreFurtherFingersEachWithItsOwnPhases()
    {
        using var host = new HeadlessHost();
        host.Empty();
        var map = new PointerMapper();

        var t = Frame(host, map, Vector2.Zero, true, new WindowTouch(0, new Vector2(10, 700)), new WindowTouch(3, new Vector2(900, 20)));
        Assert.Equal(3, t.Length);
        var byId = t.ToDictionary(x => x.FingerId);
        Assert.Equal(new[] { 0, 1, 4 }, byId.Keys.Order());
        Assert.All(t, x => Assert.Equal(TouchPhase.Began, x.Phase));
        Assert.Equal(new Vector2(10, 20), byId[1].Position);
        Assert.Equal(new Vector2(900, 700), byId[4].Position);

        // The first touch lifts while the mouse and the other touch stay.
        t = Frame(host, map, Vector2.Zero, true, new WindowTouch(3, new Vector2(905, 20)));
        byId = t.ToDictionary(x => x.FingerId);
        Assert.Equal(TouchPhase.Ended, byId[1].Phase);
        Assert.Equal(TouchPhase.Moved, byId[4].Phase);
        Assert.Equal(TouchPhase.Stationary, byId[0].Phase);

        t = Frame(host, map, Vector2.Zero, false);
        Assert.Equal(new[] { 0, 4 }, t.Select(x => x.FingerId).Order());
        Assert.All(t, x => Assert.Equal(TouchPhase.Ended, x.Phase));
    }

    [Fact]
    public void AClickLandsOnTheButtonDrawnUnderIt()
    {
        using var host = new HeadlessHost();
        var scene = host.Empty();
        // A button in the bottom-left corner of the game's screen sits at the bottom of the window.
        var go = new GameObject(scene, "button");
        var r = go.AddComponent<UiRect>();
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.OffsetMin = new Vector2(0, 0); r.OffsetMax = new Vector2(100, 60);
        var b = go.AddComponent<UiButton>();
        host.Step();
        var map = new PointerMapper();
        var rect = r.ScreenRect;

        // A click near the window's top misses it; one near the window's bottom hits it.
        Frame(host, map, new Vector2(rect.Center.X, H - rect.Center.Y - H / 2), true);
        Frame(host, map, new Vector2(rect.Center.X, H - rect.Center.Y - H / 2), false);
        Assert.Equal(0, b.Clicks);
        Frame(host, map, new Vector2(rect.Center.X, H - rect.Center.Y), true);
        Frame(host, map, new Vector2(rect.Center.X, H - rect.Center.Y), false);
        Assert.Equal(1, b.Clicks);
    }

    [Theory]
    [InlineData("--screenshot x.png", "--screenshot goes with --smoke FRAMES")]
    [InlineData("--smoke 0 --screenshot x.png", "--smoke needs a frame count")]
    [InlineData("--smoke 5 --scene NoSuchScene", "no scene named NoSuchScene")]
    [InlineData("--bench-frames", "--bench-frames needs a frame count")]
    [InlineData("--size 12", "--size needs WIDTHxHEIGHT")]
    public void BadCommandLinesAreRefused(string line, string error)
        => Assert.Equal(error, Options.Parse(line.Split(' ')).Error);

    [Fact]
    public void SmokeOptionsParse()
    {
        var o = Options.Parse("--smoke 12 --screenshot out/a.png --scene LookTest".Split(' '));
        Assert.Null(o.Error);
        Assert.Equal(12, o.SmokeFrames);
        Assert.Equal("out/a.png", o.Screenshot);
        Assert.Equal("LookTest", o.Scene);
    }
}
