/*
 * Draws each picture from signed-distance shapes: a private method passes them to IconPainter,
 * which lays them down in call order and turns the pixels into a sprite. Each property reads a
 * Lazy field, so drawing waits for the first read and later reads get the same sprite. The on and
 * off versions share one body and part on the crossed flag. Shape coordinates are plain pixels for
 * a 128-pixel square with y up, so they do not scale if the icon size changes.
 */
using Platform.Assets;

namespace Content.Options;

/// <summary>
/// The options' pictures, drawn in code once per run: a gear, a speaker with and without its sound waves (crossed),
/// and a phone with and without its buzz marks (struck through). 128 pixels square, transparent around the shape.
/// </summary>
public static class OptionIcons
{
    private const int S = OptionsLook.IconPixels;
    private static readonly Vector2 Centre = new(S * 0.5f);

    private static readonly Lazy<Sprite> gear = new(DrawGear);
    private static readonly Lazy<Sprite> soundOn = new(() => Speaker(crossed: false));
    private static readonly Lazy<Sprite> soundOff = new(() => Speaker(crossed: true));
    private static readonly Lazy<Sprite> hapticOn = new(() => Phone(crossed: false));
    private static readonly Lazy<Sprite> hapticOff = new(() => Phone(crossed: true));

    public static Sprite Gear => gear.Value;
    public static Sprite SoundOn => soundOn.Value;
    public static Sprite SoundOff => soundOff.Value;
    public static Sprite HapticOn => hapticOn.Value;
    public static Sprite HapticOff => hapticOff.Value;

    private static Sprite DrawGear()
    {
        return new IconPainter(S).Fill(GearDistance, OptionsLook.GearInk).ToSprite("gear");

        static float GearDistance(Vector2 p)
        {
            var d = p - Centre;
            float r = d.Length(), angle = MathF.Atan2(d.Y, d.X);
            // Eight flat-topped teeth: the outline's radius follows a clipped cosine around the wheel.
            float tooth = Math.Clamp((MathF.Cos(8f * angle) + 0.15f) * 2.2f, 0f, 1f);
            // The rim is 53 pixels out on a tooth and 40 between teeth: at angle 0 the clamp gives
            // 1, at 22.5 degrees the cosine is -1 and it gives 0.
            float body = r - (40f + 13f * tooth);
            float hole = 16f - r;
            // The larger distance keeps only what is inside the rim and outside the hole; 10
            // pixels from the centre, hole is 6, so the pixel stays clear.
            return MathF.Max(body, hole);
        }
    }

    private static Sprite Speaker(bool crossed)
    {
        var icon = new IconPainter(S).Fill(SpeakerBody, OptionsLook.IconInk);
        if (!crossed)
        {
            icon.Fill(p => IconPainter.Arc(p, new Vector2(70, 64), 18f, 8f, 0f, 0.8f), OptionsLook.IconInk);
            icon.Fill(p => IconPainter.Arc(p, new Vector2(70, 64), 34f, 8f, 0f, 0.75f), OptionsLook.IconInk);
            return icon.ToSprite("sound on");
        }
        // Taking the smaller distance joins both strokes into one shape, so their crossing is
        // blended once.
        icon.Fill(p => MathF.Min(
            IconPainter.Capsule(p, new Vector2(84, 50), new Vector2(110, 78), 10f),
            IconPainter.Capsule(p, new Vector2(84, 78), new Vector2(110, 50), 10f)), OptionsLook.Cross);
        return icon.ToSprite("sound off");

        static float SpeakerBody(Vector2 p)
        {
            float box = IconPainter.RoundBox(p, new Vector2(30, 64), new Vector2(12, 16), 4f);
            // Convex needs these corners counter-clockwise; subtracting 2 grows the cone by two
            // pixels and rounds its corners.
            float cone = IconPainter.Convex(p, [new(40, 48), new(66, 24), new(66, 104), new(40, 80)]) - 2f;
            return MathF.Min(box, cone);
        }
    }

    private static Sprite Phone(bool crossed)
    {
        var icon = new IconPainter(S).Fill(PhoneBody, OptionsLook.IconInk);
        if (!crossed)
        {
            icon.Fill(BuzzMarks, OptionsLook.IconInk);
            return icon.ToSprite("vibration on");
        }
        var a = new Vector2(26, 104);
        var b = new Vector2(102, 24);
        // The gap must be cut after the body and before the stroke, or it would erase the stroke
        // too. Widths 22 and 10 leave 6 clear pixels on each side.
        icon.Erase(p => IconPainter.Capsule(p, a, b, 22f));
        icon.Fill(p => IconPainter.Capsule(p, a, b, 10f), OptionsLook.Cross);
        return icon.ToSprite("vibration off");

        static float PhoneBody(Vector2 p)
        {
            // The absolute value hollows the box into a 7-pixel outline: at the centre the box
            // distance is -21, which becomes 17.5, well outside.
            float shell = MathF.Abs(IconPainter.RoundBox(p, Centre, new Vector2(21, 35), 9f)) - 3.5f;
            float slit = IconPainter.Capsule(p, new Vector2(58, 89), new Vector2(70, 89), 4f);
            float home = IconPainter.Circle(p, new Vector2(64, 39), 4f);
            return MathF.Min(shell, MathF.Min(slit, home));
        }

        static float BuzzMarks(Vector2 p)
        {
            // The marks mirror each other about x = 64, 31 pixels out here and 43 for the shorter
            // outer pair.
            float inner = MathF.Min(
                IconPainter.Capsule(p, new Vector2(33, 50), new Vector2(33, 78), 6f),
                IconPainter.Capsule(p, new Vector2(95, 50), new Vector2(95, 78), 6f));
            float outer = MathF.Min(
                IconPainter.Capsule(p, new Vector2(21, 56), new Vector2(21, 72), 6f),
                IconPainter.Capsule(p, new Vector2(107, 56), new Vector2(107, 72), 6f));
            return MathF.Min(inner, outer);
        }
    }
}
