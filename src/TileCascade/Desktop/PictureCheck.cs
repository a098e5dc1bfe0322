using Raylib_cs;

namespace TileCascade.Desktop;

/// <summary>
/// Tells a drawn picture from a blank one: CI's smoke run checks its screenshot with this, since a
/// window that opens but draws nothing still writes a PNG.
/// </summary>
public static class PictureCheck
{
    /// <summary>A picture whose commonest colour covers more than this share is taken as blank.</summary>
    public const double MOST_OF_ONE_COLOUR = 0.99;

    /// <summary>Prints what the picture holds; the status is 1 when it is missing, unreadable or blank.</summary>
    public static unsafe int Run(string path, TextWriter output, TextWriter errors)
    {
        if (!File.Exists(path))
        {
            errors.WriteLine($"error: there is no picture {path}");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Image image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            errors.WriteLine($"error: {path} is not a picture that can be read");
            return 1;
        }
        try
        {
            int count = image.Width * image.Height;
            Color* colors = Raylib.LoadImageColors(image);
            try
            {
                (int distinct, double commonest) = Measure(new ReadOnlySpan<uint>(colors, count));
                string summary = $"{path}: {image.Width}x{image.Height}, {distinct} colours, the commonest covers {commonest:P1}";
                if (commonest > MOST_OF_ONE_COLOUR)
                {
                    errors.WriteLine($"error: {summary}: the picture is blank");
                    return 1;
                }
                output.WriteLine(summary);
                return 0;
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>How many colours the pixels hold (red, green, blue, alpha packed in one uint each) and the share of the commonest.</summary>
    public static (int Distinct, double Commonest) Measure(ReadOnlySpan<uint> pixels)
    {
        if (pixels.IsEmpty)
            return (0, 1);
        var counts = new Dictionary<uint, int>();
        int most = 0;
        foreach (uint p in pixels)
        {
            int n = counts.GetValueOrDefault(p) + 1;
            counts[p] = n;
            most = Math.Max(most, n);
        }
        return (counts.Count, (double)most / pixels.Length);
    }
}
