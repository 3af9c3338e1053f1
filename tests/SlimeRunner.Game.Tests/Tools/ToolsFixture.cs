using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Tools;

/// <summary>
/// A headless game with a temporary project folder: "Project/Assets" holds the packaged files, read on background
/// work the test runs by hand; screenshots are written as small stand-in files and the log is kept.
/// </summary>
public abstract class ToolsFixture : IDisposable
{
    /// <summary>A 3 × 2 PNG and an 8 × 8 JPG.</summary>
    protected static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAIAAAASFvFNAAAAF0lEQVQI12P4z8DAwPD/PwMD438GKAAANucD/tFdQZEAAAAASUVORK5CYII=");

    protected static readonly byte[] Jpg = Convert.FromBase64String(
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMUFRUVDA8XGBYU" +
        "GBIUFRT/2wBDAQMEBAUEBQkFBQkUDQsNFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBT/wAARCAAIAAgD" +
        "ASIAAhEBAxEB/8QAFQABAQAAAAAAAAAAAAAAAAAAAAj/xAAUEAEAAAAAAAAAAAAAAAAAAAAA/8QAFQEBAQAAAAAAAAAAAAAAAAAABwj/xAAUEQEA" +
        "AAAAAAAAAAAAAAAAAAAA/9oADAMBAAIRAxEAPwCcgAem9//Z");

    protected ToolsFixture(float frameLength = 1f / 60f)
    {
        Root = Path.Combine(Path.GetTempPath(), "slime-tools-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');
        Assets = Root + "/Project/Assets";
        Directory.CreateDirectory(Assets);
        Host = new HeadlessHost(frameLength: frameLength);
        Host.Runtime.Log = Log.Add;
        Host.Runtime.Services.Set<IPackagedFiles>(new FolderPackagedFiles(Assets, Work.Schedule));
        Host.Runtime.Services.Set<IScreenCapture>(Capture);
        UseDataPath(Assets);
    }

    protected HeadlessHost Host { get; }

    /// <summary>Temporary folder, forward slashes.</summary>
    protected string Root { get; }

    protected string Assets { get; }

    protected ManualWork Work { get; } = new();

    protected List<string> Log { get; } = [];

    protected StandInCapture Capture { get; } = new();

    protected void UseDataPath(string dataPath, string productName = "SlimeRunner") =>
        Host.Runtime.Services.Set<IAppInfo>(new AppInfoValues(dataPath, productName));

    protected void AddAsset(string name, byte[] content)
    {
        var path = Path.Combine(Assets, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>Writes a few bytes where the screen would be saved, as the platform does after the frame.</summary>
    protected sealed class StandInCapture : IScreenCapture
    {
        public List<string> Paths { get; } = [];

        public void CaptureScreenshot(string path)
        {
            Paths.Add(path);
            File.WriteAllBytes(path, [1, 2, 3]);
        }
    }

    /// <summary>Runs an action in every frame update.</summary>
    protected sealed class Driver : Component
    {
        public Action? Each { get; set; }

        protected override void Update() => Each?.Invoke();
    }
}
