/*
 * Keeps one GPU texture per engine texture, stored in its BackendHandle. For returns it directly
 * while the versions match, rewrites its pixels in place when they differ, and creates it on first
 * use. The thread check runs only on the paths that touch the GPU.
 */
using Raylib_cs;
using EngineTexture = SlimeRunner.Engine.Texture;

namespace SlimeRunner.Desktop;

/// <summary>An engine texture on the GPU, uploaded when first drawn and again when its version changes.</summary>
internal sealed unsafe class GpuTexture
{
    private GpuTexture(Texture2D texture, int version)
    {
        Texture = texture;
        Version = version;
    }

    public Texture2D Texture { get; }

    public int Version { get; private set; }

    public static Texture2D For(EngineTexture texture)
    {
        if (texture.BackendHandle is GpuTexture g)
        {
            if (g.Version != texture.Version)
            {
                Gpu.Thread.Check("GpuTexture: updating a texture");
                fixed (byte* p = texture.Pixels)
                {
                    // Raylib reads as many bytes as the first upload's size and format imply, so
                    // Pixels must still cover that: 64 by 64 needs 16384.
                    Raylib.UpdateTexture(g.Texture, p);
                }

                g.Version = texture.Version;
            }

            return g.Texture;
        }

        Gpu.Thread.Check("GpuTexture: uploading a texture");
        Texture2D uploaded;
        fixed (byte* p = texture.Pixels)
        {
            // The image only borrows the pinned pixels for the upload, so it must not be unloaded.
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(uploaded, TextureFilter.Bilinear);
        texture.BackendHandle = new GpuTexture(uploaded, texture.Version);
        return uploaded;
    }
}
