using System.Buffers.Binary;
using System.Text;
using Platform.UI.Text;

namespace Platform.Tests.UI.Text;

/// <summary>The system font the tests measure against, and a reader of raw table bytes that does not use the font reader.</summary>
internal static class TestFonts
{
    public const string DejaVuPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string DejaVuBoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    public static bool HasDejaVu => File.Exists(DejaVuPath);

    private static readonly Lazy<TrueTypeFont> _dejaVu = new(() => TrueTypeFont.Load(DejaVuPath)
        ?? throw new InvalidOperationException("DejaVuSans.ttf is present but did not load"));

    public static TrueTypeFont DejaVu => _dejaVu.Value;

    public static FontFace DejaVuFace => FontFace.FromFont(DejaVu);

    /// <summary>Offset and length of a table, straight from the table directory.</summary>
    public static (int Offset, int Length) FindTable(byte[] file, string tag)
    {
        uint wanted = BinaryPrimitives.ReadUInt32BigEndian(Encoding.ASCII.GetBytes(tag));
        int count = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            var record = file.AsSpan(12 + 16 * i);
            if (BinaryPrimitives.ReadUInt32BigEndian(record) == wanted)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
        }
        throw new InvalidOperationException($"no {tag} table");
    }

    public static ushort ReadU16(byte[] file, int at) => BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(at));

    public static void WriteU16(byte[] file, int at, ushort value) => BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(at), value);

    public static void WriteU32(byte[] file, int at, uint value) => BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at), value);
}

/// <summary>A fact that is skipped when DejaVuSans.ttf is not installed.</summary>
public sealed class DejaVuFactAttribute : FactAttribute
{
    public DejaVuFactAttribute()
    {
        if (!TestFonts.HasDejaVu) Skip = "DejaVuSans.ttf is not installed";
    }
}

/// <summary>A theory that is skipped when DejaVuSans.ttf is not installed.</summary>
public sealed class DejaVuTheoryAttribute : TheoryAttribute
{
    public DejaVuTheoryAttribute()
    {
        if (!TestFonts.HasDejaVu) Skip = "DejaVuSans.ttf is not installed";
    }
}
