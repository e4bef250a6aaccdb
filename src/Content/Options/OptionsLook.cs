using Content.Reveal;

namespace Content.Options;

/// <summary>Colours and sizes of the options button and its panel, matched to the picture-reveal interface.</summary>
internal static class OptionsLook
{
    public static readonly Color GearFace = RevealLook.Pill;
    public static readonly Color GearInk = RevealLook.Ink;
    public static readonly Color PanelCard = RevealLook.Pill;
    public static readonly Color ToggleFace = RevealLook.Card;
    public static readonly Color IconInk = RevealLook.CardInk;
    public static readonly Color Cross = new(0.93f, 0.33f, 0.35f);

    public const int IconPixels = 128;
    public const float ButtonSize = 130f;
    public const float IconSize = 96f;
    /// <summary>From the top edge to the centre of the options button, and from the right edge likewise.</summary>
    public const float Inset = 100f;
    public const float CardWidth = 160f, CardHeight = 320f;
}
