using System.Net.Sockets;

namespace SlimeRunner.Desktop.Tests;

/// <summary>
/// Where there is nothing to play through, the window says so in one line and nothing else: the device is only
/// opened where a card or an answering sound server is.
/// </summary>
public sealed class AudioDeviceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("slime-audio-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_sound_server_counts_only_while_it_listens_on_its_socket()
    {
        var path = Path.Combine(_folder, "native");
        Assert.False(AudioDevice.Answers(path));

        using (var server = Listen(path))
        {
            Assert.True(AudioDevice.Answers(path));
        }

        // A server that quit (or crashed) leaves its socket file behind. (A program that other tests start at that
        // moment holds a copy of the socket between its fork and its exec: it is gone a moment later.)
        Assert.True(File.Exists(path));
        Assert.True(SpinWait.SpinUntil(() => !AudioDevice.Answers(path), TimeSpan.FromSeconds(10)));
    }

    [XvfbFact]
    public void With_no_card_and_no_server_the_window_prints_the_one_line_and_nothing_from_alsa()
    {
        // A server's socket left behind by one that quit is no server.
        Listen(Path.Combine(_folder, "native")).Dispose();

        using var display = new VirtualDisplay();
        var run = ProgramRun.Start(Path.Combine(AppContext.BaseDirectory, "SlimeRunner.dll"), ["--autoplay", "--frames", "20"],
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = display.Name,
                ["WAYLAND_DISPLAY"] = null,
                ["PULSE_SERVER"] = null,
                ["PULSE_RUNTIME_PATH"] = _folder,
                ["XDG_RUNTIME_DIR"] = _folder,
            });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Count(l => l == "no audio device; playing silently");
        // A machine with a sound card opens it (and says nothing), or says the line once if it fails.
        Assert.Equal(AudioDevice.HasSoundCard() ? Math.Min(lines, 1) : 1, lines);
        Assert.DoesNotContain("ALSA", run.Output + run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("AUDIO", run.Output + run.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A server listening at <paramref name="path"/> until disposed; the socket file stays, as a server that dies
    /// leaves it (it is bound elsewhere and moved, so closing does not remove it).
    /// </summary>
    private Socket Listen(string path)
    {
        var bound = Path.Combine(_folder, "bound");
        var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        server.Bind(new UnixDomainSocketEndPoint(bound));
        server.Listen(1);
        File.Move(bound, path);
        return server;
    }
}
