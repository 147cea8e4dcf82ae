/*
 * Tests how the desktop program turns window pointers, command lines and web links into what the
 * game uses. The pointer tests go through Frame, which hands one frame of window state to a
 * PointerMapper, steps a headless host and returns the touches the game then sees. A touch's phase
 * depends on the frame before, so a test keeps one host and one mapper for its whole run and calls
 * Frame in the order the events happen. The option tests compare parsed values or exact error
 * texts, and the link tests look at the start information without starting a process.
 */
using System.Numerics;
using Football.Desktop;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>The window's pointers as the game sees them: y from the bottom, finger ids, phases.</summary>
public class DesktopInputTests
{
    /// <summary>
    /// Height of the window in pixels. Window y counts down from the top and the game's counts up
    /// from the bottom, so window y 100 is 720 - 100 = 620 in the game.
    /// </summary>
    const int H = 720;

    /// <summary>
    /// Apply has to come before Step, as the step is what turns the new pointer state into touches.
    /// ToArray copies the collection, so a caller can keep one frame's result while it makes the
    /// next. Leaving a WindowTouch out of the list is how a finger lifts.
    /// </summary>
    static Touch[] Frame(HeadlessHost host, PointerMapper map, Vector2 mouse, bool down, params WindowTouch[] touches)
    {
        map.Apply(host.Input, H, mouse, down, touches);
        host.Step();
        return host.Input.Touches.ToArray();
    }

    /// <summary>
    /// Follows one press over five frames: Began, Stationary, Moved, Ended, then nothing. The drag
    /// from (100, 100) to (130, 150) moves the game's y from 620 to 570, hence a delta of (30,
    /// -50).
    /// </summary>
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

        // The button is still down at the same place, which must not count as a second press.
        t = Frame(host, map, new Vector2(100, 100), true);
        Assert.Equal(TouchPhase.Stationary, Assert.Single(t).Phase);

        // Dragging down the window lowers y in the game's coordinates.
        t = Frame(host, map, new Vector2(130, 150), true);
        Assert.Equal(TouchPhase.Moved, t[0].Phase);
        Assert.Equal(new Vector2(130, H - 150), t[0].Position);
        Assert.Equal(new Vector2(30, -50), t[0].DeltaPosition);

        // The release frame still reports the touch, at its last position, so the game can see it
        // end. The list is empty only from the next frame on.
        t = Frame(host, map, new Vector2(130, 150), false);
        Assert.Equal(TouchPhase.Ended, Assert.Single(t).Phase);
        Assert.Equal(new Vector2(130, H - 150), t[0].Position);

        Assert.Empty(Frame(host, map, new Vector2(130, 150), false));
    }

    /// <summary>
    /// The mouse holds finger 0, so a window touch's id goes up by one: touches 0 and 3 become
    /// fingers 1 and 4. Without the shift, touch 0 would collide with the mouse.
    /// </summary>
    [Fact]
    public void TouchPointsAreFurtherFingersEachWithItsOwnPhases()
    {
        using var host = new HeadlessHost();
        host.Empty();
        var map = new PointerMapper();

        var t = Frame(host, map, Vector2.Zero, true, new WindowTouch(0, new Vector2(10, 700)), new WindowTouch(3, new Vector2(900, 20)));
        Assert.Equal(3, t.Length);
        // ToDictionary throws on a repeated key, so this also proves that the finger ids differ.
        var byId = t.ToDictionary(x => x.FingerId);
        Assert.Equal(new[] { 0, 1, 4 }, byId.Keys.Order());
        Assert.All(t, x => Assert.Equal(TouchPhase.Began, x.Phase));
        Assert.Equal(new Vector2(10, 20), byId[1].Position);
        Assert.Equal(new Vector2(900, 700), byId[4].Position);

        // The first touch lifts while the mouse and the other touch stay.
        t = Frame(host, map, Vector2.Zero, true, new WindowTouch(3, new Vector2(905, 20)));
        // Touch 0 is gone from the list, so finger 1 ends. Touch 3 went from x 900 to 905 and has
        // moved, and the mouse did neither.
        byId = t.ToDictionary(x => x.FingerId);
        Assert.Equal(TouchPhase.Ended, byId[1].Phase);
        Assert.Equal(TouchPhase.Moved, byId[4].Phase);
        Assert.Equal(TouchPhase.Stationary, byId[0].Phase);

        // With the button up and no touches left, both remaining fingers end together. Finger 1
        // ended a frame earlier and must not be reported again.
        t = Frame(host, map, Vector2.Zero, false);
        Assert.Equal(new[] { 0, 4 }, t.Select(x => x.FingerId).Order());
        Assert.All(t, x => Assert.Equal(TouchPhase.Ended, x.Phase));
    }

    /// <summary>
    /// Joins the mapper to the UI: a click must reach the button at the place where the button's
    /// rectangle says it is, which fails if y is turned over in only one of the two.
    /// </summary>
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
        // H - Center.Y turns the rectangle's centre into window y. Taking off another H / 2 = 360
        // aims half a window higher: a centre at y 30 gives 690 for the hit and 330 for the miss.
        var rect = r.ScreenRect;

        // A click near the window's top misses it; one near the window's bottom hits it.
        Frame(host, map, new Vector2(rect.Center.X, H - rect.Center.Y - H / 2), true);
        Frame(host, map, new Vector2(rect.Center.X, H - rect.Center.Y - H / 2), false);
        Assert.Equal(0, b.Clicks);
        // A click is a press in one frame and a release in the next. The count was still 0 after
        // the miss, so the 1 below comes from this pair alone.
        Frame(host, map, new Vector2(rect.Center.X, H - rect.Center.Y), true);
        Frame(host, map, new Vector2(rect.Center.X, H - rect.Center.Y), false);
        Assert.Equal(1, b.Clicks);
    }

    /// <summary>
    /// Each line must give exactly this error. Where two rules could apply, the case pins which one
    /// is reported: "--smoke 0 --screenshot x.png" complains of the range of --smoke, not of the
    /// screenshot. Lines are split at spaces, so an argument here cannot hold one.
    /// </summary>
    [Theory]
    [InlineData("--screenshot x.png", "--screenshot goes with --smoke FRAMES")]
    [InlineData("--smoke 0 --screenshot x.png", "--smoke takes a whole number from 1 to 100000000")]
    [InlineData("--smoke 5 --scene NoSuchScene", "no scene named NoSuchScene")]
    [InlineData("--bench-frames", "Required argument missing for option: '--bench-frames'.")]
    [InlineData("--size 12", "--size needs WIDTHxHEIGHT, each from 64 to 16384")]
    [InlineData("--headless --seconds -3", "--seconds takes a number from 0.1 to 86400")]
    [InlineData("--server localhost", "--server needs HOST:PORT (a port from 1 to 65535)")]
    [InlineData("--server 127.0.0.1:70000", "--server needs HOST:PORT (a port from 1 to 65535)")]
    [InlineData("--frames", "Required argument missing for option: '--frames'.")]
    [InlineData("--frames ten", "Cannot parse argument 'ten' for option '--frames' as expected type 'System.Int32'.")]
    [InlineData("--nothing", "Unrecognized command or argument '--nothing'.")]
    public void BadCommandLinesAreRefused(string line, string error)
    {
        Assert.Equal(error, Options.Parse(line.Split(' ')).Error);
        // Main runs inside the test process with the same arguments and must return 2 for a
        // refused line.
        Assert.Equal(2, Program.Main(line.Split(' ')));
    }

    [Fact]
    public void TheNewOptionsParse()
    {
        var o = Options.Parse("--online --server [::1]:47615 --difficulty Hard --seeds 3 --headless --size 800x600".Split(' '));
        Assert.Null(o.Error);
        Assert.True(o.Online && o.Headless);
        // The brackets keep the address's own colons apart from the one before the port, and are
        // not part of the parsed host.
        Assert.Equal(("::1", 47615), (o.ServerHost, o.ServerPort));
        Assert.Equal("Hard", o.Difficulty);
        Assert.Equal(3, o.Seeds);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.StartsWith("Argument 'Hardest' not recognized", Options.Parse("--difficulty Hardest".Split(' ')).Error);
        // A team is a name of the game's, never a path to a sheet somewhere else.
        var teams = Options.Parse(new[] { "--headless", "--home", "Atl Madrid", "--away", "Spain" });
        // These arguments are given as an array because "Atl Madrid" is one argument with a space
        // in it, which Split(' ') would cut in two.
        Assert.Equal(("Atl Madrid", "Spain"), (teams.Home, teams.Away));
        Assert.StartsWith("Argument '../../etc/passwd' not recognized", Options.Parse("--headless --home ../../etc/passwd".Split(' ')).Error);
        // No arguments at all is a valid command line, and this pins the defaults it gives.
        var none = Options.Parse(Array.Empty<string>());
        Assert.Null(none.Error);
        Assert.Equal((1, 100, 60, true, 1280), (none.Seed, none.Frames, none.FpsCap, none.VSync, none.Width));
    }

    /// <summary>
    /// Invokes the parsed --help with its output sent to a string, then looks there for the options
    /// the command itself declares, so a new option is checked without a change here.
    /// </summary>
    [Fact]
    public void HelpListsEveryOptionWithItsMeaning()
    {
        CommandLine.Parse(new[] { "--help" }, out var parsed);
        var output = new StringWriter();
        Assert.Equal(0, parsed.Invoke(new System.CommandLine.InvocationConfiguration { Output = output }));
        string help = output.ToString();
        foreach (var option in parsed.RootCommandResult.Command.Options.Where(o => !o.Hidden))
        {
            Assert.Contains(option.Name, help);
            // The description is looked for as one unbroken string, so help that wrapped it over
            // two lines would fail.
            if (option.Description != null) Assert.Contains(option.Description, help);
        }
        // The loop above sees only options that exist and would pass if one were removed, so these
        // names are pinned by hand.
        foreach (var name in new[] { "--online", "--server", "--difficulty", "--seeds", "--smoke", "--prefs" }) Assert.Contains(name, help);
    }

    /// <summary>
    /// The accepted counterpart of the refused lines: --screenshot is allowed here because --smoke
    /// comes with it, and the scene is one the program knows. The relative path is kept as typed.
    /// </summary>
    [Fact]
    public void SmokeOptionsParse()
    {
        var o = Options.Parse("--smoke 12 --screenshot out/a.png --scene LookTest".Split(' '));
        Assert.Null(o.Error);
        Assert.Equal(12, o.SmokeFrames);
        Assert.Equal("out/a.png", o.Screenshot);
        Assert.Equal("LookTest", o.Scene);
    }

    /// <summary>
    /// The URL is normalised first: spaces become %20 and a bare host gains a slash. The ";" stays,
    /// since an ArgumentList entry is passed as one argument and no shell splits it.
    /// </summary>
    [Theory]
    [InlineData("https://games.example/a b?x=1;rm -rf ~", "https://games.example/a%20b?x=1;rm%20-rf%20~")]
    [InlineData("http://games.example", "http://games.example/")]
    public void LinksGoToTheOpenerAsOneArgumentWithNoShell(string url, string argument)
    {
        var psi = Browser.StartInfo(url);
        Assert.False(psi.UseShellExecute);
        // Only the last argument is compared, which leaves the opener free to take arguments of
        // its own before the link.
        Assert.Equal(argument, psi.ArgumentList[^1]);
    }

    /// <summary>
    /// A null result means there is nothing to start. The last case has no scheme, so a bare host
    /// name is refused too.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("games.example")]
    public void OnlyWebLinksAreOpened(string url) => Assert.Null(Browser.StartInfo(url));
}
