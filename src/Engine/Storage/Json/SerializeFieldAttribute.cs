namespace Quelvar.Engine;

/// <summary>Marks a non-public field to be written and read by <see cref="JsonFields"/> (and by resource files).</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>
/// Hooks around <see cref="JsonFields"/>: a record that keeps live state the fields can't hold (a dictionary)
/// copies it into serialisable fields before writing and rebuilds it after reading.
/// </summary>
public interface ISerializationCallbackReceiver
{
    void OnBeforeSerialize();
    void OnAfterDeserialize();
}
