namespace PictureGen.Pictures;

/// <summary>Checks a painted raster against what the game needs from a picture of its role.</summary>
public static class PictureRules
{
    /// <summary>Every broken rule, empty when the picture is fit to ship.</summary>
    public static List<string> Check(Picture picture, ReadOnlySpan<byte> rgba)
    {
        var problems = new List<string>();
        float aspect = (float)picture.Height / picture.Width;
        if (aspect < 0.7f || aspect > 1.4f)
        {
            problems.Add($"height/width {aspect:0.00} is outside 0.7..1.4");
        }

        // The field has 50 columns; a width that is a multiple of 50 lets the sampling stride cover the whole picture.
        if (picture.Width % 50 != 0)
        {
            problems.Add($"width {picture.Width} is not a multiple of 50");
        }

        int pure = 0, transparentEdge = 0, edge = 0, notOpaque = 0;
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                int i = (y * picture.Width + x) * 4;
                byte r = rgba[i], g = rgba[i + 1], b = rgba[i + 2], a = rgba[i + 3];
                if (a > 0 && ((r == 0 && g == 0 && b == 0) || (r == 255 && g == 255 && b == 255)))
                {
                    pure++;
                }

                if (a < 255)
                {
                    notOpaque++;
                }

                if (x == 0 || y == 0 || x == picture.Width - 1 || y == picture.Height - 1)
                {
                    edge++;
                    if (a == 0)
                    {
                        transparentEdge++;
                    }
                }
            }
        }

        if (pure > 0)
        {
            problems.Add($"{pure} pixels are pure black or pure white");
        }

        if (picture.Role == PictureRole.Silhouette && transparentEdge != edge)
        {
            problems.Add($"{edge - transparentEdge} border pixels are not transparent");
        }

        if (picture.Role != PictureRole.Silhouette && notOpaque > 0)
        {
            problems.Add($"{notOpaque} pixels are not fully opaque");
        }

        return problems;
    }
}
