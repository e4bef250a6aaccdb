using Platform.Assets;

namespace Platform.Tests.Assets;

/// <summary>A settings asset type for the loader tests.</summary>
public class TestSettings : SettingsAsset
{
    public int count;
    public string label = "";
    public List<int> steps = new();
}

public sealed class DerivedTestSettings : TestSettings
{
    public bool extra;
}

public sealed class OtherSettings : SettingsAsset
{
    public int other;
}

/// <summary>Counts how often the loader builds one, to show which files a gathering reads.</summary>
public sealed class CountingSettings : SettingsAsset
{
    public static int Reads;
    public CountingSettings() { Reads++; }
    public int value;
}
