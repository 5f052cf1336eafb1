using Quelvar.Engine;

namespace CodeBase.Env;

public enum StationStateType { CharacterOutsideOfTheStation = 0, CharacterInsideOfTheStation = 1 }

/// <summary>Where the camera goes and where the character is put for one side of the station's doorway.</summary>
public class StationPoints : Component
{
    public StationStateType StationStateType;
    public float CameraMovePointCharacterCanTelepotRange = 6f;
    public Transform? CharacterTelepotPoint;
    public Transform? CharacterTelepotRightStationPoint;
    public Transform? CharacterMoveToPoint;
    public Transform? CameraMovePoint;
}
