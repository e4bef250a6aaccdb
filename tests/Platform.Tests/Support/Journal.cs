namespace Platform.Tests.Support;

/// <summary>What the engine called, in order, as "label:Call" entries.</summary>
public sealed class Journal
{
    private readonly List<string> entries = new();

    public void Add(string entry) => entries.Add(entry);

    public IReadOnlyList<string> All => entries;

    /// <summary>The entries since the last take.</summary>
    public string[] Take()
    {
        var result = entries.ToArray();
        entries.Clear();
        return result;
    }
}
