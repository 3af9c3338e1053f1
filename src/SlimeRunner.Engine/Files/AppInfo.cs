using System.Reflection;

namespace SlimeRunner.Engine;

/// <summary>Facts about the installed app that the platform knows. A platform installs one in <see cref="EngineRuntime.Services"/>.</summary>
public interface IAppInfo
{
    /// <summary>Path of the app's data: the installed package on a phone, the assets folder on the desktop. Forward slashes.</summary>
    string DataPath { get; }

    /// <summary>The product's name as the player sees it.</summary>
    string ProductName { get; }
}

/// <summary>App facts given as plain values (tests, hosts with nothing to ask).</summary>
public sealed record AppInfoValues(string DataPath, string ProductName) : IAppInfo;

/// <summary>
/// Game code's view of <see cref="IAppInfo"/>. Without a platform's, the data path is the assets folder beside the
/// program and the product name the program's name.
/// </summary>
public static class AppInfo
{
    private static AppInfoValues? _default;

    public static string DataPath => Current.DataPath;

    public static string ProductName => Current.ProductName;

    private static IAppInfo Current => EngineRuntime.Current.Services.Get<IAppInfo>() ?? (_default ??= MakeDefault());

    private static AppInfoValues MakeDefault() => new(
        PackagedFiles.DefaultFolder.Replace('\\', '/'),
        Assembly.GetEntryAssembly()?.GetName().Name ?? "App");
}
