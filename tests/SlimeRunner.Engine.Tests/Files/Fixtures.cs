using System.Runtime.CompilerServices;

namespace SlimeRunner.Engine.Tests.Files;

/// <summary>Picture fixtures beside this source file (made by Fixtures/make-fixtures.sh) and the pixels tools decode them to.</summary>
internal static class Fixtures
{
    public static string Dir([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Fixtures");

    public static byte[] Bytes(string name) => File.ReadAllBytes(Path.Combine(Dir(), name));

    /// <summary>Raw RGBA8 pixels that ImageMagick decodes NAME.png to.</summary>
    public static byte[] Rgba(string name) => Bytes(name + ".rgba");

    /// <summary>A binary PPM (P6) or PGM (P5), as RGBA8.</summary>
    public static (int Width, int Height, byte[] Rgba) Pnm(string name)
    {
        var data = Bytes(name);
        var pos = 0;
        string Token()
        {
            while (char.IsWhiteSpace((char)data[pos]))
            {
                pos++;
            }

            var start = pos;
            while (!char.IsWhiteSpace((char)data[pos]))
            {
                pos++;
            }

            return System.Text.Encoding.ASCII.GetString(data, start, pos - start);
        }

        var magic = Token();
        var width = int.Parse(Token(), System.Globalization.CultureInfo.InvariantCulture);
        var height = int.Parse(Token(), System.Globalization.CultureInfo.InvariantCulture);
        _ = Token();
        pos++; // one whitespace byte before the samples
        var channels = magic == "P6" ? 3 : 1;
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            for (var c = 0; c < 3; c++)
            {
                rgba[i * 4 + c] = data[pos + i * channels + (channels == 3 ? c : 0)];
            }

            rgba[i * 4 + 3] = 255;
        }

        return (width, height, rgba);
    }

    /// <summary>Largest and mean absolute difference of two equally long pixel arrays.</summary>
    public static (int Max, double Mean) Difference(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        var max = 0;
        long sum = 0;
        for (var i = 0; i < a.Length; i++)
        {
            var d = Math.Abs(a[i] - b[i]);
            max = Math.Max(max, d);
            sum += d;
        }

        return (max, sum / (double)a.Length);
    }
}
