namespace Platform.Tests.Fuzz;

/// <summary>
/// Damage done to a valid file, driven by generated numbers so that failures shrink to a few small edits: each
/// operation flips, drops, inserts, repeats or cuts bytes at a position taken from the operation itself.
/// </summary>
public static class Mutations
{
    public static byte[] Apply(byte[] original, int[]? operations, byte[]? noise)
    {
        var bytes = new List<byte>(original);
        noise ??= Array.Empty<byte>();
        if (operations == null) return bytes.ToArray();
        int n = 0;
        foreach (int op in operations)
        {
            int kind = op & 7;
            int at = bytes.Count == 0 ? 0 : (int)((uint)op >> 3) % bytes.Count;
            byte value = noise.Length > 0 ? noise[n++ % noise.Length] : (byte)(op >> 11);
            switch (kind)
            {
                case 0: if (bytes.Count > 0) bytes[at] ^= (byte)(1 << (op >> 8 & 7)); break;
                case 1: if (bytes.Count > 0) bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + (op >> 12 & 15))); break;
                case 2: bytes.Insert(at, value); break;
                case 3: bytes.RemoveRange(at, bytes.Count - at); break;
                case 4: if (bytes.Count > 0) bytes.InsertRange(at, bytes.GetRange(at, Math.Min(bytes.Count - at, 1 + (op >> 12 & 31)))); break;
                case 5: if (bytes.Count > 0) bytes[at] = value; break;
                // Characters that change a JSON document's shape.
                case 6: bytes.Insert(at, (byte)"{}[]\",:\\"[op >> 11 & 7]); break;
                default: bytes.InsertRange(at, noise); break;
            }
        }
        return bytes.ToArray();
    }
}
