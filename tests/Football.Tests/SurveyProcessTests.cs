using System.Diagnostics;

namespace Football.Tests;

/// <summary>The survey's child matches end with the survey however it is stopped, and leave no folder behind.</summary>
public class SurveyProcessTests : IDisposable
{
    readonly string tmp = Directory.CreateTempSubdirectory("football-survey-test-").FullName;
    public void Dispose() { try { Directory.Delete(tmp, true); } catch (IOException) { } }

    static int[] ChildrenOf(int pid) => Directory.EnumerateDirectories("/proc")
        .Select(d => int.TryParse(Path.GetFileName(d), out int p) ? p : 0).Where(p => p > 0)
        .Where(p => { try { return File.ReadAllText($"/proc/{p}/stat").Split(')')[1].Split(' ')[2] == pid.ToString(); } catch (IOException) { return false; } })
        .ToArray();

    static bool Alive(int pid) => File.Exists($"/proc/{pid}/stat") && !File.ReadAllText($"/proc/{pid}/stat").Split(')')[1].StartsWith(" Z");

    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGKILL", 9)]
    public void Children_end_with_the_survey_and_its_folder_goes(string signal, int number)
    {
        if (!OperatingSystem.IsLinux()) return; // reads /proc
        Assert.NotNull(DesktopWindowTests.DesktopDll);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { DesktopWindowTests.DesktopDll, "--headless", "--seeds", "4", "--seconds", "900", "--bot" }) psi.ArgumentList.Add(a);
        psi.Environment["TMPDIR"] = tmp;
        // Four matches at once on one core, which the children inherit: each lasts many seconds, far longer than a child takes to stop.
        psi.Environment["DOTNET_PROCESSOR_COUNT"] = "4";
        using var survey = Process.Start(psi)!;
        survey.ProcessorAffinity = 1 << (Environment.ProcessorCount - 1);
        int[] children = [];
        var wait = Stopwatch.StartNew();
        while ((children = ChildrenOf(survey.Id)).Length < 4 && wait.Elapsed.TotalSeconds < 60) Thread.Sleep(50);
        Assert.Equal(4, children.Length);
        Assert.Single(Directory.GetDirectories(tmp, "football-survey-*"));

        Process.Start("kill", ["-" + number, survey.Id.ToString()])!.WaitForExit();
        Assert.True(survey.WaitForExit(20_000), "the survey did not stop on " + signal);
        wait.Restart();
        while (children.Any(Alive) && wait.Elapsed.TotalSeconds < 20) Thread.Sleep(50);
        Assert.DoesNotContain(children, Alive);

        // A stop signal lets the survey remove its folder; after a kill the next survey does. Either way the children
        // stopped with it rather than playing their matches out (a match takes a second or two: one that ran on would
        // have left its report).
        if (signal == "SIGKILL")
        {
            Assert.Empty(Directory.GetFiles(Assert.Single(Directory.GetDirectories(tmp, "football-survey-*")), "seed-*.json"));
            Assert.Equal(1, Football.Hosting.SeedSurvey.RemoveStaleFolders(tmp));
        }
        Assert.Empty(Directory.GetDirectories(tmp, "football-survey-*"));
    }
}
