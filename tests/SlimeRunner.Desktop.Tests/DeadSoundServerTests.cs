using System.Diagnostics;

namespace SlimeRunner.Desktop.Tests;

/// <summary>
/// A sound server that dies in the middle of play: the window says so in one line, plays on silently and still
/// quits at once with exit code 0 (the device's own thread may hang on the dead server for good). Needs Debian's
/// <c>pulseaudio</c> (a private one, on a folder of its own) and Xvfb; skipped without them.
/// </summary>
public sealed class DeadSoundServerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("slime-pulse-").FullName;
    private Process? _server;

    public void Dispose()
    {
        StopServer();
        Directory.Delete(_folder, recursive: true);
    }

    [PulseFact]
    public void After_the_server_dies_play_goes_on_silently_and_the_window_quits_with_exit_0()
    {
        StartServer();
        using var display = new VirtualDisplay();
        var info = new ProcessStartInfo(System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SlimeRunner.dll"));
        foreach (var a in (string[])["--autoplay", "--frames", "360", "--audio-out", Path.Combine(_folder, "mix.wav")])
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["DISPLAY"] = display.Name;
        info.Environment.Remove("WAYLAND_DISPLAY");
        Environment(info);

        using var program = Process.Start(info)!;
        var output = program.StandardOutput.ReadToEndAsync();
        var error = program.StandardError.ReadToEndAsync();
        // Once the device plays through the server (its stream is there), the server dies without a word.
        Assert.True(SpinWait.SpinUntil(() => program.HasExited || Pactl("list", "short", "sink-inputs").Contains('\t', StringComparison.Ordinal), TimeSpan.FromSeconds(30)),
            "the program's sound never reached the server");
        Thread.Sleep(500);
        if (program.HasExited)
        {
            Assert.Fail($"the program ended before the server was killed: {output.Result}{error.Result}");
        }

        StopServer();
        Assert.True(SpinWait.SpinUntil(() => !AudioDevice.Answers(Path.Combine(_folder, "native")), TimeSpan.FromSeconds(5)), "the server did not die");

        var ended = program.WaitForExit(TimeSpan.FromSeconds(60));
        if (!ended)
        {
            program.Kill(entireProcessTree: true);
        }

        program.WaitForExit();
        Assert.True(ended, $"the window did not quit after its last frame: {output.Result}{error.Result}");
        Assert.True(program.ExitCode == 0, $"exit {program.ExitCode}: {output.Result}{error.Result}");
        var lines = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var stopped = lines.Where(l => l.StartsWith("sound stopped: ", StringComparison.Ordinal)).ToList();
        Assert.True(stopped.Count == 1, $"expected one 'sound stopped' line: {output.Result}{error.Result}");
        Assert.EndsWith("; playing silently", stopped[0], StringComparison.Ordinal);
        Assert.DoesNotContain("no audio device", output.Result, StringComparison.Ordinal);
        // The file went on after the device: every frame's samples are in it (360 frames, well over 5 s).
        Assert.True(new FileInfo(Path.Combine(_folder, "mix.wav")).Length > 5 * 44100 * 4, "the mix file stopped with the device");
    }

    [PulseFact]
    public void With_the_server_alive_the_window_quits_with_exit_0_and_its_file_and_cue_log_whole()
    {
        // The device's thread mixes what goes into the files: it stops before they close.
        StartServer();
        using var display = new VirtualDisplay();
        var wav = Path.Combine(_folder, "live.wav");
        var info = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null, ["PULSE_SERVER"] = null };
        var probe = new ProcessStartInfo("true");
        Environment(probe);
        foreach (var key in (string[])["PULSE_RUNTIME_PATH", "XDG_RUNTIME_DIR", "PULSE_CLIENTCONFIG"])
        {
            info[key] = probe.Environment[key];
        }

        var run = ProgramRun.Start(Path.Combine(AppContext.BaseDirectory, "SlimeRunner.dll"), ["--autoplay", "--frames", "180", "--audio-out", wav], info);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output}{run.Error}");
        Assert.Contains("audio device: lag ", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("sound stopped", run.Output, StringComparison.Ordinal);
        var bytes = File.ReadAllBytes(wav);
        Assert.True(bytes.Length > 44 + 2 * 44100 * 4, $"{bytes.Length} bytes of sound");
        Assert.Equal(bytes.Length - 44, (long)System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        Assert.StartsWith("# cue\t", File.ReadAllText(DesktopAudio.CueLogPath(wav)), StringComparison.Ordinal);
    }

    private void StartServer()
    {
        // In the foreground, as a child of the test, so it is killed for sure; no client may start another.
        File.WriteAllText(Path.Combine(_folder, "client.conf"), "autospawn = no\n");
        var info = new ProcessStartInfo("pulseaudio",
        [
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no",
            "--load=module-native-protocol-unix", "--load=module-null-sink sink_name=deadtest",
        ])
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        Environment(info);
        info.Environment.Remove("DISPLAY");
        _server = Process.Start(info)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.OutputDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        _server.BeginOutputReadLine();
        Assert.True(SpinWait.SpinUntil(() => AudioDevice.Answers(Path.Combine(_folder, "native")), TimeSpan.FromSeconds(20)),
            "the private sound server did not start");
    }

    private void Environment(ProcessStartInfo info)
    {
        info.Environment.Remove("PULSE_SERVER");
        info.Environment["PULSE_RUNTIME_PATH"] = _folder;
        info.Environment["XDG_RUNTIME_DIR"] = _folder;
        info.Environment["PULSE_CLIENTCONFIG"] = Path.Combine(_folder, "client.conf");
    }

    private string Pactl(params string[] args)
    {
        var info = new ProcessStartInfo("pactl", args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        Environment(info);
        using var pactl = Process.Start(info)!;
        var text = pactl.StandardOutput.ReadToEnd();
        pactl.StandardError.ReadToEnd();
        pactl.WaitForExit();
        return text.Trim();
    }

    private void StopServer()
    {
        if (_server is { } server)
        {
            // A server that dies: no goodbye to its clients.
            server.Kill();
            server.WaitForExit(5000);
            server.Dispose();
            _server = null;
        }
    }
}

/// <summary>A test that needs Xvfb and Debian's PulseAudio; skipped where either is missing.</summary>
internal sealed class PulseFactAttribute : FactAttribute
{
    public PulseFactAttribute()
    {
        if (VirtualDisplay.Server is null)
        {
            Skip = VirtualDisplay.Missing;
        }
        else if (!File.Exists("/usr/bin/pulseaudio") || !File.Exists("/usr/bin/pactl"))
        {
            Skip = "needs Debian's pulseaudio and pulseaudio-utils (.ci/run installs them)";
        }
    }
}
