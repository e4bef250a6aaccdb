/*
 * Puts a generated picture in place of the first level's Texs/tu1.png and plays 3000 frames of the
 * picture game. Pictures pairs each kind of picture with the log fragments it must cause, and Make
 * turns the same kind into bytes. The test passes only if the stored level has moved on to 2 or
 * more, whether the first level was played or skipped.
 */
namespace App.Tests.Reliability;

/// <summary>
/// The first picture of the picture-reveal game replaced by a damaged or odd one: each is reported, and the level
/// either plays or counts as cleared, so the game reaches the next picture.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BadPictureTests
{
    private const int Frames = 3000;
    private const string Missing = "加载 Texs/tu1 资源错误!";
    private const string Cleared = "Level 1 has no grass to cut; it counts as cleared.";

    /// <summary>
    /// Each kind must also have an arm in Make, which throws on a name it does not know. The two
    /// header cases hit different limits: 9000 is over the 8192 a side, while 8192 x 8192 is within
    /// it but comes to about 67 million pixels, over the 50 megapixels. In the strip case 51200
    /// rows for 1024 pixels makes 50 rows a pixel.
    /// </summary>
    public static TheoryData<string, string[]> Pictures => new()
    {
        { "undecodable", new[] { "Cannot decode picture", "it is not a PNG or JPEG picture", Missing, Cleared } },
        { "zero-size", new[] { "tu1.png: the file is empty", Missing, Cleared } },
        { "1 x 1", new[] { "Picture Texs/tu1 is only 1 x 1 pixels, too small to sample across" } },
        { "transparent", new[] { Cleared } },
        // Large pictures are scaled down as they are decoded, to what the field uses, and play.
        { "4096 x 4096", Array.Empty<string>() },
        { "4097 x 4096", Array.Empty<string>() },
        { "2 x 4096 strip", new[] { "Picture Texs/tu1 is 1 x 1024 pixels, a strip of 51200 rows of grass; only the lowest 200 rows are planted." } },
        { "header of 9000 x 9000", new[] { "more than the 8192 pixels a side a picture may have", Missing, Cleared } },
        { "header of 8192 x 8192", new[] { "is 8192 x 8192 pixels, more than the 50 megapixels a picture may have", Missing, Cleared } },
    };

    /// <summary>
    /// The undecodable bytes wrap at 256 (i = 37 gives 259, stored as 3) and begin 0, 7, 14, which
    /// matches neither a PNG nor a JPEG signature.
    /// </summary>
    private static byte[] Make(string kind) => kind switch
    {
        "undecodable" => Enumerable.Range(0, 2048).Select(i => (byte)(i * 7)).ToArray(),
        "zero-size" => Array.Empty<byte>(),
        "1 x 1" => Png.Filled(1, 1, 200, 40, 40, 255),
        "transparent" => Png.Filled(300, 300, 10, 200, 10, 0),
        "4096 x 4096" => Png.Filled(4096, 4096, 20, 200, 40, 255),
        "2 x 4096 strip" => Png.Filled(2, 4096, 20, 200, 40, 255),
        "4097 x 4096" => Png.Filled(4097, 4096, 20, 200, 40, 255),
        "header of 9000 x 9000" => Png.HeaderOnly(9000, 9000),
        "header of 8192 x 8192" => Png.HeaderOnly(8192, 8192),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_bad_picture_is_reported_and_the_game_goes_on_to_the_next(string kind, string[] expected)
    {
        using var run = new GameRun();
        File.WriteAllBytes(run.Resource("Texs/tu1.png"), Make(kind));

        var outcome = run.Play(GameRun.Reveal, Frames);

        Assert.Equal(Frames, outcome.Frames);
        // For the kinds with no expected fragments this loop does nothing, and the frame, level
        // and exception checks carry the test.
        foreach (var fragment in expected) outcome.Line(fragment);
        Assert.True(outcome.Int("LevelShow") >= 2, $"still on level {outcome.Int("LevelShow")} after {Frames} frames");
        Assert.DoesNotContain("[exception]", outcome.LogFile);
    }
}
