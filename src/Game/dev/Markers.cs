using Quelvar.Engine;

namespace CodeBase.DevTools;

/// <summary>Marks the ground-base object of a scene.</summary>
public class GroundBase : Component { }

/// <summary>Marks a second floor and names its roof model.</summary>
public class SecondFloorMarker : Component
{
    public GameObject? RoofModel;
}

/// <summary>Marks the left hand point of a figure.</summary>
public class LHandMarker : Component { }

/// <summary>Marks the right hand point of a figure.</summary>
public class RHandMarker : Component { }

/// <summary>Sound previews of the level editor; there is no editor at run time, so they do nothing.</summary>
public static class EditorSFX
{
    public static void PlayClip(AudioClip clip, int startSample = 0, bool loop = false) { }

    public static void StopAllClips() { }
}
