namespace Deeplight.Desktop.Tests;

/// <summary>
/// What a screenshot of the menu looks like in numbers: how much of it is the dark background,
/// whether that is blue, and how much is bright title text and where.
/// </summary>
public sealed record ScreenshotLook(double BackgroundShare, bool BackgroundIsBlue, double TitleShare, double TitleShareInUpperHalf)
{
    public static ScreenshotLook Of(PngImage image)
    {
        long dark = 0, bright = 0, brightUpper = 0, darkRed = 0, darkBlue = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                float luminance = (0.2126f * r + 0.7152f * g + 0.0722f * b) / 255f;
                if (luminance < 0.35f)
                {
                    dark++;
                    darkRed += r;
                    darkBlue += b;
                }
                else if (Math.Max(r, Math.Max(g, b)) >= 180 && luminance > 0.55f)
                {
                    bright++;
                    if (y < image.Height / 2) brightUpper++;
                }
            }
        }
        double total = (double)image.Width * image.Height;
        return new ScreenshotLook(dark / total, darkBlue > darkRed, bright / total, bright == 0 ? 0 : brightUpper / (double)bright);
    }
}
