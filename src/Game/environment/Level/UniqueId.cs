using CodeBase.Data;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>Identity of a placed world object, authored with the level; <see cref="LevelId"/> keys its saved records.</summary>
public class UniqueId : Component
{
    public string InsatanceId = "";
    public string LevelId = "";
    public Vector3Data? WorldPositionId;
    public long TimeStamp;
    public int CarriageIndex;
}
