using System.Text;

namespace SlimeRunner.Engine.Tests.Files;

/// <summary>
/// A temporary "Assets" folder with files, a sub-folder and symbolic links pointing in and out, next to a file the
/// packaged names must never reach.
/// </summary>
public sealed class AssetFolderFixture : IDisposable
{
    public const string Package = "jar:file:///data/app/slime.apk";

    public AssetFolderFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "slime-assets-" + Guid.NewGuid().ToString("N"));
        Assets = Path.Combine(Root, "Assets");
        Directory.CreateDirectory(Path.Combine(Assets, "Sub"));
        Directory.CreateDirectory(Path.Combine(Assets, "Empty"));
        File.WriteAllText(Path.Combine(Root, "secret.txt"), "secret");
        File.WriteAllText(Path.Combine(Assets, "a.txt"), "first");
        // With a byte-order mark, as some editors save text.
        File.WriteAllBytes(Path.Combine(Assets, "bom.txt"), [.. Encoding.UTF8.GetPreamble(), .. "héllo"u8]);
        File.WriteAllText(Path.Combine(Assets, "Sub", "b.txt"), "second");
        File.WriteAllBytes(Path.Combine(Assets, "Sub", "c.png"), Fixtures.Bytes("png-rgb8.png"));
        File.WriteAllBytes(Path.Combine(Assets, "Sub", "d.jpg"), Fixtures.Bytes("jpg-420.jpg"));
        File.WriteAllText(Path.Combine(Assets, "Sub", "fake.png"), "not a picture");
        File.CreateSymbolicLink(Path.Combine(Assets, "link-in.txt"), Path.Combine("Sub", "b.txt"));
        File.CreateSymbolicLink(Path.Combine(Assets, "link-out.txt"), Path.Combine("..", "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(Assets, "dir-out"), Root);
        Directory.CreateSymbolicLink(Path.Combine(Assets, "Sub", "up"), Path.Combine("..", ".."));
    }

    /// <summary>Folder holding the assets folder and the secret.</summary>
    public string Root { get; }

    public string Assets { get; }

    public static string At(string name) => Package + "!/assets/" + name;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A temp folder left behind harms nothing.
        }
    }
}
