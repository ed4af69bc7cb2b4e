/*
 * Reads a screenshot of the running game and judges it by counting pixels of certain colours. The
 * attribute decides whether the test runs; the test then has Png.Decode turn the file into RGBA
 * bytes, and Hsv gives each pixel the hue, saturation and value that the colour classes are drawn
 * from. The limits are wide, so they catch a blank or badly wrong frame, not small changes in the
 * picture. The pixel floors assume the frame of 1280 by 720 that is asserted first.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Gravenhold.Engine.Tests.Rendering;

/// <summary>Runs only when the window test has taken a screenshot and names it in GRAVENHOLD_WINDOW_SHOT.</summary>
public sealed class WindowShotFactAttribute : FactAttribute
{
    public const string Variable = "GRAVENHOLD_WINDOW_SHOT";

    /// <summary>
    /// xUnit skips a test whose Skip is set and runs it when Skip stays null, so without the
    /// variable the test is reported as skipped, not failed.
    /// </summary>
    public WindowShotFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) Skip = $"No window screenshot ({Variable} is not set).";
    }
}

/// <summary>
/// Checks the window test's screenshot of the demonstration battlefield: it was really drawn (not blank, not one
/// colour) and the expected colours are there in sensible amounts: the grass, the sandy lanes, the castle's stone,
/// the orcs' green skin, the popup's cream card and the white of text.
/// </summary>
public class WindowScreenshotTests
{
    [WindowShotFact]
    public void The_demonstration_frame_shows_the_battlefield_the_castle_and_the_interface()
    {
        var path = Environment.GetEnvironmentVariable(WindowShotFactAttribute.Variable)!;
        var (width, height, rgba) = Png.Decode(File.ReadAllBytes(path));
        Assert.Equal(1280, width);
        Assert.Equal(720, height);

        int total = width * height;
        var distinct = new HashSet<int>();
        int grass = 0, warm = 0, cream = 0, white = 0, dark = 0, red = 0, blue = 0;
        for (int i = 0; i < total; i++)
        {
            int r = rgba[i * 4], g = rgba[i * 4 + 1], b = rgba[i * 4 + 2];
            // Six bits of each channel make an 18-bit key, so near shades such as red 252 and 255
            // count as one. The set stops at 5000 to stay small, well above the 1500 asked for.
            if (distinct.Count < 5000) distinct.Add(r >> 2 << 12 | g >> 2 << 6 | b >> 2);
            var (h, sat, val) = Hsv(r, g, b);
            // The classes may overlap: hue 40, saturation 0.18 and value 0.95 is both warm and
            // cream, so the counts need not add up to the total.
            if (h is > 75f and < 150f && sat > 0.3f && val > 0.25f) grass++;
            if (h is > 20f and < 55f && sat > 0.15f && val > 0.35f) warm++;
            if (h is > 25f and < 55f && sat < 0.2f && val > 0.92f) cream++;
            if (r > 245 && g > 245 && b > 245) white++;
            if (val < 0.25f) dark++;
            if ((h < 12f || h > 345f) && sat > 0.55f && val > 0.6f) red++;
            if (h is > 200f and < 240f && sat > 0.45f && val > 0.5f) blue++;
        }
        Assert.True(distinct.Count > 1500, $"only {distinct.Count} colours: the frame looks blank");
        Assert.InRange(grass / (double)total, 0.05, 0.85);
        Assert.InRange(warm / (double)total, 0.05, 0.85);
        // One hundredth of 1280 * 720 is 9216 pixels.
        Assert.True(cream > total / 100, $"popup card: {cream} pixels");
        Assert.True(white > 500, $"white text: {white} pixels");
        Assert.True(dark > 300, $"text outlines: {dark} pixels");
        Assert.True(red > 300, $"roofs and buttons: {red} pixels");
        Assert.True(blue > 300, $"roofs and skill buttons: {blue} pixels");
    }

    /// <summary>
    /// Hue is in degrees, saturation and value run from 0 to 1. A grey has no hue and gets 0, which
    /// the red test would accept, so the saturation floor there is what keeps greys out.
    /// </summary>
    private static (float Hue, float Saturation, float Value) Hsv(int r, int g, int b)
    {
        float rf = r / 255f, gf = g / 255f, bf = b / 255f;
        float max = Math.Max(rf, Math.Max(gf, bf)), min = Math.Min(rf, Math.Min(gf, bf));
        float d = max - min;
        // Adding 6 before the remainder keeps hues just below red positive: for (255, 0, 51) the
        // quotient is -0.2, which becomes 5.8 and so 348 degrees.
        float h = d < 1e-5f ? 0f : max == rf ? 60f * (((gf - bf) / d + 6f) % 6f) : max == gf ? 60f * ((bf - rf) / d + 2f) : 60f * ((rf - gf) / d + 4f);
        return (h, max > 0f ? d / max : 0f, max);
    }
}

/// <summary>Just enough of PNG to read a screenshot: 8-bit RGB or RGBA, not interlaced.</summary>
internal static class Png
{
    /// <summary>
    /// Joins the IDAT chunks, inflates them into filtered rows, undoes the filters from the top row
    /// down, and widens RGB to RGBA with full alpha.
    /// </summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] file)
    {
        if (file.Length < 8 || BinaryPrimitives.ReadUInt64BigEndian(file) != 0x89504E470D0A1A0AUL) throw new FormatException("Not a PNG file.");
        int pos = 8, width = 0, height = 0, colorType = 0;
        // The compressed stream may be split at any byte between chunks, so the pieces are joined
        // before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new FormatException("Only 8-bit, non-interlaced images are read.");
                colorType = data[9];
                if (colorType is not (2 or 6)) throw new FormatException($"Colour type {colorType} is not read.");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Length, type and checksum take 4 bytes each around the data, hence 12; the checksum
            // is stepped over unread.
            pos += 12 + len;
        }
        int bpp = colorType == 6 ? 4 : 3;
        int stride = width * bpp;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // Each row is preceded by one byte naming its filter, so an RGBA row of 1280 pixels takes
        // 5121 bytes.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        // A decompressing stream may return fewer bytes than asked for, so one Read is not enough.
        while (read < raw.Length)
        {
            int n = z.Read(raw, read, raw.Length - read);
            if (n == 0) throw new FormatException("Image data ends early.");
            read += n;
        }
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            // The filters refer to bytes already restored, so cur and prev look into the output,
            // not into raw.
            var cur = pixels.AsSpan(y * stride, stride);
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int x = 0; x < stride; x++)
            {
                // Left, above and above-left, each of the same channel; neighbours outside the
                // image count as 0.
                int a = x >= bpp ? cur[x - bpp] : 0;
                int b = y > 0 ? prev[x] : 0;
                int c = x >= bpp && y > 0 ? prev[x - bpp] : 0;
                int v = line[x];
                // The cast keeps the sum modulo 256, as the format requires: 200 + 100 gives 44.
                cur[x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + (a + b) / 2,
                    4 => v + Paeth(a, b, c),
                    _ => throw new FormatException($"Unknown row filter {filter}."),
                });
            }
        }
        if (bpp == 4) return (width, height, pixels);
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = pixels[i * 3];
            rgba[i * 4 + 1] = pixels[i * 3 + 1];
            rgba[i * 4 + 2] = pixels[i * 3 + 2];
            rgba[i * 4 + 3] = 255;
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. With a = 10, b = 20, c = 12 the estimate is 18,
    /// the distances are 8, 2 and 6, and b wins. Ties go to a, then b, and this order must match
    /// the encoder's.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
