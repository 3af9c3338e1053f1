/*
 * Tests how FolderPackagedFiles turns package locations and bare names into files of one folder,
 * and refuses whatever resolves outside it. Each test gets its own AssetFolderFixture, whose links
 * and secret file give the escaping names something real to reach. The last two tests go through
 * the static PackagedFiles and AppInfo instead, which need a live HeadlessHost.
 */
namespace SlimeRunner.Engine.Tests.Files;

public sealed class PackagedFilesTests : IDisposable
{
    private readonly AssetFolderFixture _folder = new();
    /// <summary>
    /// Set in the constructor because a field initializer cannot read _folder.
    /// </summary>
    private readonly FolderPackagedFiles _files;

    public PackagedFilesTests()
    {
        _files = new FolderPackagedFiles(_folder.Assets);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// What stands before "!/assets/" does not matter, so differing package paths reach the same
    /// folder. "." and doubled slashes drop out of the name, and a link is followed when its target
    /// lies inside the folder.
    /// </summary>
    [Theory]
    [InlineData("jar:file:///data/app/slime.apk!/assets/a.txt", "first")]
    [InlineData("jar:/home/player/SlimeRunner/Assets!/assets/a.txt", "first")]
    [InlineData("jar:file:///x!/assets/Sub/b.txt", "second")]
    [InlineData("jar:file:///x!/assets/./Sub//b.txt", "second")]
    [InlineData("jar:file:///x!/assets/link-in.txt", "second")]
    public void Names_map_onto_the_assets_folder_whatever_the_package_path(string location, string text)
    {
        Assert.True(_files.TryRead(location, out var bytes));
        Assert.Equal(text, System.Text.Encoding.UTF8.GetString(bytes));
    }

    /// <summary>
    /// Several names point at a file that does exist: "Sub/up" links two levels above Sub, to the
    /// root, so "Sub/up/secret.txt" would read the secret if links were not resolved before the
    /// check.
    /// </summary>
    [Theory]
    [InlineData("missing.txt")]
    [InlineData("../secret.txt")]
    [InlineData("Sub/../../secret.txt")]
    [InlineData("..\\secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("\\\\server\\share\\secret.txt")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("C:secret.txt")]
    [InlineData("a.txt\0.png")]
    [InlineData("link-out.txt")]
    [InlineData("dir-out/secret.txt")]
    [InlineData("Sub/up/secret.txt")]
    [InlineData("Sub")]
    [InlineData("")]
    public void Names_that_leave_the_folder_read_exactly_like_missing_files(string name)
    {
        var location = AssetFolderFixture.At(name);
        Assert.False(_files.TryRead(location, out var bytes, out var error));
        Assert.Null(bytes);
        // The whole message is compared, so a refused name cannot be told from a missing one. It
        // quotes the name as asked for, not the full location.
        Assert.Equal($"The packaged file '{name}' is not in the assets folder '{_files.Folder}'.", error);
        Assert.DoesNotContain("jar:", error, StringComparison.Ordinal);

        // Read by name, with no location around it: refused the same way, a folder told apart from a missing file.
        Assert.False(_files.TryReadNamed(name, out bytes, out var unreadable));
        Assert.Null(bytes);
        Assert.Equal(name == "Sub" ? "it is a folder, not a file" : null, unreadable);
    }

    [Theory]
    [InlineData("a.txt", "first")]
    [InlineData("Sub/b.txt", "second")]
    [InlineData("./Sub//b.txt", "second")]
    [InlineData("link-in.txt", "second")]
    public void A_name_reads_the_same_file_as_its_location(string name, string text)
    {
        Assert.True(_files.TryReadNamed(name, out var bytes, out var unreadable));
        Assert.Null(unreadable);
        Assert.Equal(text, System.Text.Encoding.UTF8.GetString(bytes));
        Assert.True(_files.TryRead(AssetFolderFixture.At(name), out var byLocation));
        Assert.Equal(byLocation, bytes);
    }

    [Fact]
    public void An_absolute_path_to_the_secret_is_refused_too()
    {
        // Unlike the fixed absolute names above, this path leads to a file that exists on the
        // machine running the test.
        var location = AssetFolderFixture.At(Path.Combine(_folder.Root, "secret.txt"));
        Assert.False(_files.TryRead(location, out _));
    }

    /// <summary>
    /// A bare name, a plain file address and a package location with another root are all refused
    /// here, although a.txt exists in the folder; bare names belong to TryReadNamed.
    /// </summary>
    [Theory]
    [InlineData("a.txt")]
    [InlineData("file:///tmp/a.txt")]
    [InlineData("jar:file:///x!/other/a.txt")]
    public void Locations_outside_the_package_are_missing(string location) => Assert.False(_files.TryRead(location, out _));

    /// <summary>
    /// Sub-folders are neither listed nor entered, and link-out.txt is left out because its target
    /// lies outside. A missing or refused folder gives an empty list rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "a.txt", "bom.txt", "link-in.txt" })]
    [InlineData("Sub", new[] { "Sub/b.txt", "Sub/c.png", "Sub/d.jpg", "Sub/fake.png" })]
    [InlineData("Sub/", new[] { "Sub/b.txt", "Sub/c.png", "Sub/d.jpg", "Sub/fake.png" })]
    [InlineData("Empty", new string[0])]
    [InlineData("Missing", new string[0])]
    [InlineData("..", new string[0])]
    [InlineData("dir-out", new string[0])]
    public void A_folder_lists_its_own_files_in_name_order_as_full_locations(string folder, string[] expected)
    {
        var listed = _files.ListFiles(AssetFolderFixture.At(folder));
        // The results keep the package path of the question, so each can be passed on to TryRead
        // as it is.
        Assert.Equal(expected.Select(AssetFolderFixture.At), listed);
    }

    [Fact]
    public void Start_up_reads_go_through_the_installed_files()
    {
        using var host = new HeadlessHost();
        host.Runtime.Services.Set<IPackagedFiles>(_files);

        // Reading as text drops the byte-order mark, and a missing file throws here, where TryRead
        // returns false.
        Assert.Equal("héllo", PackagedFiles.ReadAllText(AssetFolderFixture.At("bom.txt")));
        var missing = Assert.Throws<FileNotFoundException>(() => PackagedFiles.ReadAllText(AssetFolderFixture.At("RoadGoodsMaps/None.txt")));
        Assert.Contains("RoadGoodsMaps/None.txt", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_platform_the_app_reads_the_assets_folder_beside_the_program()
    {
        // No packaged files are installed on this host, so the defaults answer. Paths are compared
        // with forward slashes, whatever the system's own separator.
        using var host = new HeadlessHost();
        var dataPath = AppInfo.DataPath;
        Assert.EndsWith("/Assets", dataPath, StringComparison.Ordinal);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Assets").Replace('\\', '/'), dataPath);
        Assert.StartsWith("jar:" + dataPath + "!/assets/", PackagedFiles.LocationOf("x.txt"), StringComparison.Ordinal);
    }
}
