#if DEBUG
using SlimeRunner.Desktop;
using SlimeRunner.Engine;

namespace SlimeRunner.Desktop.Tests;

/// <summary>
/// GPU uploads belong to the thread that opened the window; a debug build stops one from any other thread before it
/// reaches the GPU. (Release builds do not check, so with no window there these calls would reach Raylib: debug only.)
/// </summary>
public class GpuThreadTests
{
    [Fact]
    public void An_upload_from_another_thread_than_the_windows_fails_naming_both()
    {
        var window = new Thread(Gpu.Thread.TakeOver) { Name = "window" };
        window.Start();
        window.Join();
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => GpuTexture.For(new Texture(2, 2, name: "probe")));
            Assert.StartsWith("GpuTexture: uploading a texture was called on thread", e.Message, StringComparison.Ordinal);
            Assert.Contains("but the window's GPU context belongs to thread", e.Message, StringComparison.Ordinal);
            Assert.Contains("(window)", e.Message, StringComparison.Ordinal);
            Assert.False(Gpu.Thread.IsCurrent);
        }
        finally
        {
            Gpu.Thread.TakeOver();
        }
    }
}
#endif
