namespace Quelvar.Engine;

/// <summary>An install-attribution SDK: named events with string parameters.</summary>
public interface IAttributionSdk
{
    void Send(string name, Dictionary<string, string>? parameters = null);
}

/// <summary>Desktop attribution: logs each event and keeps the latest <see cref="EventLimit"/> (tests read <see cref="Events"/>).</summary>
public sealed class DesktopAttributionSdk : IAttributionSdk
{
    public readonly record struct Entry(string Name, Dictionary<string, string> Parameters);

    public List<Entry> Events { get; } = new();
    public const int EventLimit = 1000;

    public void Send(string name, Dictionary<string, string>? parameters = null)
    {
        var copy = parameters == null ? new Dictionary<string, string>() : new Dictionary<string, string>(parameters);
        if (Events.Count >= EventLimit) Events.RemoveAt(0);
        Events.Add(new Entry(name, copy));
        Log.Info($"Attribution: {JsonLine.Of(name, copy)}");
    }
}
