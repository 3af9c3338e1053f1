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
        // Three seconds were played; an idle null sink (nothing records it) takes a new stream's first samples only
        // after the long block it was sleeping through (up to a second here), and the file holds what was mixed.
        Assert.True(bytes.Length > 44 + 1 * 44100 * 4, $"{bytes.Length} bytes of sound");
        Assert.Equal(bytes.Length - 44, (long)System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        Assert.StartsWith("# cue\t", File.ReadAllText(DesktopAudio.CueLogPath(wav)), StringComparison.Ordinal);
    }

    [PulseXdotoolFact]
    public void After_the_server_is_killed_sound_comes_back_on_the_next_one_and_quit_still_ends_at_once()
    {
        StartServer();
        using var display = new VirtualDisplay();
        using var window = new Window(this, display.Name);
        window.WaitForStream();

        StopServer();
        window.WaitForLine("sound stopped: ", TimeSpan.FromSeconds(10));
        // A new server on the same folder, as a user restarting it would; the start panel's music is heard there.
        StartServer();
        using var monitor = new Monitor(this);
        window.WaitForLine(DeviceSink.BackLine, TimeSpan.FromSeconds(10));
        window.WaitForStream();
        // Within a few seconds the last half second recorded holds the music (RMS about 600 of 32768; silence is 0).
        var rms = 0.0;
        var heard = SpinWait.SpinUntil(() => (rms = monitor.Rms(monitor.Seconds - 0.5, monitor.Seconds)) > 100, TimeSpan.FromSeconds(10));
        Assert.True(heard, $"silence on the new server's monitor after sound came back ({monitor.Seconds:F1} s recorded, RMS {rms:F0}): {window.Output}{window.Error}");

        var (exit, took) = window.Quit();
        Assert.True(exit == 0, $"exit {exit}: {window.Output}{window.Error}");
        Assert.True(took < QuitBound, $"quitting took {took.TotalSeconds:F2} s: {window.Output}");
        Assert.Single(window.Lines, l => l.StartsWith("sound stopped: ", StringComparison.Ordinal));
        Assert.Single(window.Lines, l => l == DeviceSink.BackLine);
        Assert.DoesNotContain("no audio device", window.Output, StringComparison.Ordinal);
    }

    [PulseXdotoolTheory]
    [InlineData("STOP")]
    [InlineData("KILL")]
    public void Quit_ends_at_once_with_exit_0_while_the_server_hangs_or_is_gone(string signal)
    {
        StartServer();
        using var display = new VirtualDisplay();
        using var window = new Window(this, display.Name);
        window.WaitForStream();
        // A stopped server still takes connections on its socket and never answers; the device's writer hangs in
        // its write for good.
        Signal(signal);
        if (signal == "KILL")
        {
            window.WaitForLine("sound stopped: ", TimeSpan.FromSeconds(10));
        }
        else
        {
            Thread.Sleep(1500);
        }

        var (exit, took) = window.Quit();
        Assert.True(exit == 0, $"exit {exit}: {window.Output}{window.Error}");
        Assert.True(took < QuitBound, $"quitting took {took.TotalSeconds:F2} s: {window.Output}");
    }

    /// <summary>
    /// Far above what quitting takes (0.1–1 s on the busy shared machine) and far below a hang: the device's waits
    /// at closing add up to under a second by themselves.
    /// </summary>
    private static readonly TimeSpan QuitBound = TimeSpan.FromSeconds(3);

    private void Signal(string signal)
    {
        using var kill = Process.Start("kill", ["-s", signal, _server!.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        if (signal == "KILL")
        {
            _server.WaitForExit(5000);
        }
    }

    /// <summary>The program's window on the start panel, its lines read as they come.</summary>
    private sealed class Window : IDisposable
    {
        private readonly DeadSoundServerTests _test;
        private readonly string _display;
        private readonly Process _program;
        private readonly List<string> _lines = [];
        private readonly System.Text.StringBuilder _error = new();

        public Window(DeadSoundServerTests test, string display)
        {
            _test = test;
            _display = display;
            var info = new ProcessStartInfo(System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SlimeRunner.dll"));
            // A recorded run does not pause when the window loses its focus (a window that settles its place under
            // the pointer may lose it at the start): a paused game's music is silent and Esc would resume it.
            foreach (var a in (string[])["--frames", "100000", "--record", Path.Combine(test._folder, "run.replay")])
            {
                info.ArgumentList.Add(a);
            }

            info.Environment["DISPLAY"] = display;
            info.Environment.Remove("WAYLAND_DISPLAY");
            test.Environment(info);
            _program = Process.Start(info)!;
            _program.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line)
                {
                    lock (_lines)
                    {
                        _lines.Add(line);
                    }
                }
            };
            _program.ErrorDataReceived += (_, e) =>
            {
                lock (_error)
                {
                    _error.AppendLine(e.Data);
                }
            };
            _program.BeginOutputReadLine();
            _program.BeginErrorReadLine();
            Xdotool.Run(display, "search", "--sync", "--onlyvisible", "--pid", _program.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The keys go to the window under the pointer.
            Xdotool.Run(display, "mousemove", "512", "512");
        }

        public IReadOnlyList<string> Lines
        {
            get
            {
                lock (_lines)
                {
                    return [.. _lines];
                }
            }
        }

        public string Output => string.Join('\n', Lines);

        public string Error
        {
            get
            {
                lock (_error)
                {
                    return _error.ToString();
                }
            }
        }

        /// <summary>Waits until the server has the program's stream.</summary>
        public void WaitForStream() =>
            Assert.True(SpinWait.SpinUntil(() => _program.HasExited || _test.Pactl("list", "short", "sink-inputs").Contains('\t', StringComparison.Ordinal), TimeSpan.FromSeconds(30)) &&
                        !_program.HasExited, $"the program's sound never reached the server: {Output}{Error}");

        public void WaitForLine(string start, TimeSpan timeout) =>
            Assert.True(SpinWait.SpinUntil(() => Lines.Any(l => l.StartsWith(start, StringComparison.Ordinal)), timeout), $"no line '{start}…': {Output}{Error}");

        /// <summary>
        /// Esc, Quit, Yes, as a player does on the start panel; the exit code and the time from the Yes that ended it
        /// to the process's end. The pauses leave a window that runs a few frames a second on a busy machine time to
        /// show each step; a Yes that came before the question took answers is pressed again.
        /// </summary>
        public (int Exit, TimeSpan Took) Quit()
        {
            Xdotool.Run(_display, "key", "Escape");
            Thread.Sleep(1000);
            // Restart level cannot act on the start panel: the focus goes Resume, Controls, Quit.
            foreach (var key in (string[])["Down", "Down", "Return"])
            {
                Xdotool.Run(_display, "key", key);
                Thread.Sleep(300);
            }

            Thread.Sleep(1200);
            Xdotool.Run(_display, "key", "Right");
            Thread.Sleep(300);
            for (var tries = 0; tries < 4; tries++)
            {
                var clock = Stopwatch.StartNew();
                Xdotool.Run(_display, "key", "Return");
                // The run's recording is written as soon as the run stops, before the sound closes: the Yes took.
                if (SpinWait.SpinUntil(() => _program.HasExited || Lines.Any(l => l.StartsWith("recorded ", StringComparison.Ordinal)), TimeSpan.FromSeconds(5)))
                {
                    var ended = _program.WaitForExit(TimeSpan.FromSeconds(30));
                    var took = clock.Elapsed;
                    Assert.True(ended, $"the window did not end after its run stopped: {Output}{Error}");
                    _program.WaitForExit();
                    return (_program.ExitCode, took);
                }
            }

            Assert.Fail($"the window did not quit: {Output}{Error}");
            return default;
        }

        public void Dispose()
        {
            if (!_program.HasExited)
            {
                _program.Kill(entireProcessTree: true);
                _program.WaitForExit();
            }

            _program.Dispose();
        }
    }

    /// <summary>What the server's null sink plays, recorded from its monitor (mono, 16 bits) while this lives.</summary>
    private sealed class Monitor : IDisposable
    {
        private readonly Process _recorder;
        private readonly MemoryStream _samples = new();
        private readonly Task _reading;

        public Monitor(DeadSoundServerTests test)
        {
            var info = new ProcessStartInfo("parec",
                ["--raw", "--latency-msec=20", "-d", "deadtest.monitor", "--format=s16le", "--channels=1", "--rate=44100"])
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            test.Environment(info);
            _recorder = Process.Start(info)!;
            _recorder.ErrorDataReceived += (_, _) => { };
            _recorder.BeginErrorReadLine();
            _reading = Task.Run(() =>
            {
                var buffer = new byte[8192];
                int n;
                while ((n = _recorder.StandardOutput.BaseStream.Read(buffer)) > 0)
                {
                    lock (_samples)
                    {
                        _samples.Write(buffer, 0, n);
                    }
                }
            });
        }

        /// <summary>Seconds recorded so far.</summary>
        public double Seconds
        {
            get
            {
                lock (_samples)
                {
                    return _samples.Length / 2 / 44100.0;
                }
            }
        }

        /// <summary>The root mean square of the samples between two times of the recording.</summary>
        public double Rms(double from, double to)
        {
            byte[] bytes;
            lock (_samples)
            {
                bytes = _samples.ToArray();
            }

            var samples = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(bytes.AsSpan(0, bytes.Length & ~1));
            var start = Math.Clamp((int)(from * 44100), 0, samples.Length);
            var end = Math.Clamp((int)(to * 44100), start, samples.Length);
            var sum = 0.0;
            for (var i = start; i < end; i++)
            {
                sum += samples[i] * (double)samples[i];
            }

            return end > start ? Math.Sqrt(sum / (end - start)) : 0;
        }

        public void Dispose()
        {
            if (!_recorder.HasExited)
            {
                _recorder.Kill();
            }

            _recorder.WaitForExit();
            _recorder.Dispose();
        }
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

    internal void Environment(ProcessStartInfo info)
    {
        info.Environment.Remove("PULSE_SERVER");
        info.Environment["PULSE_RUNTIME_PATH"] = _folder;
        info.Environment["XDG_RUNTIME_DIR"] = _folder;
        info.Environment["PULSE_CLIENTCONFIG"] = Path.Combine(_folder, "client.conf");
    }

    internal string Pactl(params string[] args)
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

/// <summary>A test that needs Xvfb, Debian's PulseAudio and xdotool; skipped where one is missing.</summary>
internal sealed class PulseXdotoolFactAttribute : FactAttribute
{
    public PulseXdotoolFactAttribute() => Skip = Why();

    /// <summary>Why such a test cannot run here, or null.</summary>
    public static string? Why() =>
        new PulseFactAttribute().Skip ?? (Xdotool.Program is null ? "needs xdotool to press the window's keys" : null);
}

/// <summary>A table of cases that needs Xvfb, Debian's PulseAudio and xdotool; skipped where one is missing.</summary>
internal sealed class PulseXdotoolTheoryAttribute : TheoryAttribute
{
    public PulseXdotoolTheoryAttribute() => Skip = PulseXdotoolFactAttribute.Why();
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
