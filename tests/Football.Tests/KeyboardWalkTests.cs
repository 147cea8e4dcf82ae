/*
 * Starts the built game under a virtual X display from one bash script and judges the run by the
 * script's exit code and by the preferences the game leaves on disk. The script sends keys and
 * waits on lines in the game's log, so the key order must match the menus. The C# side builds the
 * script, drains its output, and then reads the log and preference files from a temporary folder
 * that it deletes afterwards.
 */
using System.Diagnostics;

namespace Football.Tests;

/// <summary>
/// The desktop program in a virtual display, played with the keyboard alone through xdotool: start-up, notice,
/// menu, teams, stadium, kick-off, a little play, pause, resume, back to the menu and "Quit the game?". The game
/// quits by itself only if every press landed where it should.
/// </summary>
public class KeyboardWalkTests
{
    /// <summary>
    /// Looked up once for the class. Null means the tool is not on the PATH, and the test then
    /// returns before it starts anything.
    /// </summary>
    static readonly string Xdotool = Find("xdotool");

    /// <summary>
    /// Returns the first match in PATH order. An unset PATH becomes an empty string, whose single
    /// empty entry is skipped, so the result is null.
    /// </summary>
    static string Find(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return Path.Combine(dir, tool);
        return null;
    }

    [WindowFact]
    public void The_keyboard_alone_goes_from_start_up_to_kick_off_and_back_to_quitting()
    {
        if (Xdotool == null) return;   // .ci/run installs it; without it this walk cannot be driven
        var dir = Directory.CreateTempSubdirectory("football-walk-").FullName;
        try
        {
            string prefs = Path.Combine(dir, "prefs.json");
            // The two dollar signs make double braces the C# placeholders, so the single braces of
            // bash functions and expansions pass through untouched. The script exits with 8 when a
            // log line never appears and 9 when the game outlives the quit; otherwise the final
            // wait hands on the game's own exit code.
            string script = $$"""
                log='{{dir}}/game.log'
                # The match it kicks off is kept as a player's would be: in the test's own data folder.
                XDG_DATA_HOME='{{dir}}' dotnet '{{DesktopWindowTests.DesktopDll}}' --prefs '{{prefs}}' --mute --verbose > "$log" 2>&1 &
                game=$!
                # Waits for a line of the game's log, so a busy machine only makes the walk slower.
                w() { for i in $(seq 1 600); do [ "$(grep -c -- "$1" "$log")" -ge "${2:-1}" ] && { sleep 0.7; return 0; }; sleep 0.1; done; echo "never saw: $1"; kill $game; exit 8; }
                # Each key is held across several frames: a press and release inside one slow frame is no press.
                k() { for key in "$@"; do xdotool keydown "$key"; sleep 0.25; xdotool keyup "$key"; sleep 0.35; done; sleep 0.5; }
                w 'start-up screen over'
                k Return                 # accept the notice
                k Return                 # friendly match
                w 'scene SelectTeams'
                k Return                 # next
                k Return                 # play
                w 'scene Football_Match'
                sleep 2
                xdotool keydown Up; sleep 1; xdotool keyup Up
                k Escape                 # pause
                k Return                 # resume
                sleep 1
                k Escape                 # pause again
                k Down Down Down         # to "Main menu"
                k Return
                w 'scene MainMenu' 2
                k Escape                 # "Quit the game?"
                k Right Return           # quit
                for i in $(seq 1 100); do kill -0 $game 2>/dev/null || break; sleep 0.1; done
                if kill -0 $game 2>/dev/null; then kill $game; echo 'still running'; exit 9; fi
                wait $game
                """;
            var psi = new ProcessStartInfo(DesktopWindowTests.XvfbRun) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // ArgumentList passes every entry as one argument, so the screen setting with its
            // spaces and the multi-line script need no extra quoting.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash", "-c", script }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            // Stderr is read in the background while stdout is drained below; read one after the
            // other, a full stderr pipe could block the child and leave both sides waiting.
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(180_000)) { p.Kill(true); Assert.Fail("timed out"); }
            string log = File.Exists(Path.Combine(dir, "game.log")) ? File.ReadAllText(Path.Combine(dir, "game.log")) : "";
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {output} {err.Result} {log}");

            // Read only after the game has exited, so these values show that the accepted notice
            // and the played match reached the file.
            var stored = new Football.Platform.PrefStore(prefs);
            Assert.Equal(1, stored.GetInt("PrivacyPolicy"));
            Assert.Equal("Yes", stored.GetString("NeverPlayed"));   // the match was played
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }
}
