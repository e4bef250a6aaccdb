using System.Security.Cryptography;
using System.Text;

namespace Platform.Outside;

/// <summary>The answer to an advertising-id request: the id, whether ad tracking is allowed, and an error text.</summary>
public delegate void AdvertisingIdCallback(string advertisingId, bool trackingEnabled, string error);

/// <summary>The device's advertising identifier, asked for asynchronously.</summary>
public static class AdvertisingId
{
    /// <summary>Whether the user has limited ad tracking on this device (off unless set).</summary>
    public static bool LimitAdTracking
    {
        get => OutsideClients.Current.LimitAdTracking;
        set => OutsideClients.Current.LimitAdTracking = value;
    }

    /// <summary>Asks for the id; the answer comes on a later frame. Returns false when no callback is given.</summary>
    public static bool Request(AdvertisingIdCallback? callback)
    {
        if (callback == null) return false;
        var state = OutsideClients.Current;
        string id = For(state.Engine.Options.DataDirectory);
        bool trackingEnabled = !state.LimitAdTracking;
        state.Post(() => callback(id, trackingEnabled, ""));
        return true;
    }

    /// <summary>
    /// A desktop has no advertising id: the stand-in derives one from the data folder, so it is the same for every run
    /// of one installation and differs between installations. Written as a version-4 UUID.
    /// </summary>
    public static string For(string? dataDirectory)
    {
        string seed = dataDirectory == null ? "" : Path.GetFullPath(dataDirectory);
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes("advertising-id:" + seed), hash);
        hash[6] = (byte)(0x40 | (hash[6] & 0x0F));
        hash[8] = (byte)(0x80 | (hash[8] & 0x3F));
        string hex = Convert.ToHexStringLower(hash[..16]);
        return $"{hex[..8]}-{hex[8..12]}-{hex[12..16]}-{hex[16..20]}-{hex[20..32]}";
    }
}
