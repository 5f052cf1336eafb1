/*
 * Keeps the running loot total and the pieces still lying in the scene, keyed by string.
 */
namespace CodeBase.Data;

[Serializable]
public class LootData
{
    public int Collected;
    public LootPieceDataDictionary LootPiecesOnScene = new();
    public event Action? Changed;

    public void Collect(Loot loot) => Add(loot.Value);

    /// <summary>
    /// The total is updated before Changed is raised, so a handler reads the new sum: with 10
    /// collected, Add(5) notifies at 15.
    /// </summary>
    public void Add(int value)
    {
        Collected += value;
        Changed?.Invoke();
    }
}

[Serializable]
public class LootPieceData
{
    public Vector3Data? Position;
    public Loot? Loot;
}

[Serializable]
public class Loot
{
    public int Value;
}

/// <summary>
/// Entries belong in the inherited Dictionary; the saved key and value arrays are rebuilt from it
/// before each write.
/// </summary>
[Serializable]
public class LootPieceDataDictionary : SerializableDictionary<string, LootPieceData> { }
