using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Football.Tests;

/// <summary>The room service as its own process on free 127.0.0.1 ports, the way it runs for players.</summary>
public sealed class ServiceProcess : IDisposable
{
    public static readonly string Dll = Path.Combine(AppContext.BaseDirectory, "Football.RoomServer.dll");
    public readonly Process Process;
    public readonly int Port, HttpPort;
    public readonly ConcurrentQueue<string> Lines = new();

    public ServiceProcess(params string[] extra)
    {
        for (int attempt = 0; ; attempt++)
        {
            Port = FreeUdpPort();
            HttpPort = RedisServer.FreeTcpPort();
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Dll, "--port", Port.ToString(), "--http-port", HttpPort.ToString() }.Concat(extra)) psi.ArgumentList.Add(a);
            Process = Process.Start(psi)!;
            bool up = false;
            Process.OutputDataReceived += (_, e) => { if (e.Data == null) return; Lines.Enqueue(e.Data); if (e.Data.Contains("listening")) up = true; };
            Process.ErrorDataReceived += (_, e) => { if (e.Data != null) Lines.Enqueue(e.Data); };
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
            var clock = Stopwatch.StartNew();
            while (!up && !Process.HasExited && clock.Elapsed.TotalSeconds < 20) Thread.Sleep(20);
            if (up) return;
            // A port taken between looking and binding: look again.
            if (!Process.HasExited) Process.Kill();
            Process.Dispose();
            if (attempt == 3) throw new InvalidOperationException("the room service did not start: " + string.Join(" | ", Lines));
        }
    }

    public static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    /// <summary>Resident memory of the process, in MB.</summary>
    public double RssMb()
    {
        foreach (var line in File.ReadLines($"/proc/{Process.Id}/status"))
            if (line.StartsWith("VmRSS:")) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
        return 0;
    }

    public int LinesWith(string text) => Lines.Count(l => l.Contains(text));

    public void Signal(string name) => Process.Start("kill", new[] { "-" + name, Process.Id.ToString() })!.WaitForExit();

    public void Dispose()
    {
        try { if (!Process.HasExited) { Process.Kill(); Process.WaitForExit(5000); } } catch (InvalidOperationException) { }
        Process.Dispose();
    }
}
