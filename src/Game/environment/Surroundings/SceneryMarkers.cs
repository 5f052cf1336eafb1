using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// The trigger boxes that mark each prop of the scrolling ground. They ride on the tiles, which move every frame, yet
/// only a few lookups ever ask for them (the station clearing its place, the tap on a world button), so they are kept
/// out of the physics world and switched on only while one of those holds them: a moving box nothing asks for would
/// still be brought up to date every frame.
/// </summary>
public class SceneryMarkers : Component
{
    public readonly List<Collider> Boxes = new();

    private int _holds;

    /// <summary>Whether the boxes are in the physics world now.</summary>
    public bool IsHeld => _holds > 0;

    /// <summary>Puts the boxes in the physics world until a matching <see cref="Release"/>.</summary>
    public void Hold()
    {
        if (_holds++ == 0) Switch(true);
    }

    public void Release()
    {
        if (_holds == 0) return;
        if (--_holds == 0) Switch(false);
    }

    /// <summary>Holds the boxes for one lookup: <c>using (markers.Lookup()) Physics...</c>.</summary>
    public Scope Lookup()
    {
        Hold();
        return new Scope(this);
    }

    /// <summary>Holds the markers of the level's surroundings, if there are any, for one lookup.</summary>
    public static Scope LookupIn(Level? level) => new(HoldIn(level));

    /// <summary>Holds the markers of the level's surroundings until <see cref="ReleaseHeld"/>; null when there are none.</summary>
    public static SceneryMarkers? HoldIn(Level? level)
    {
        var markers = level?.Envinronment?.SceneryMarkers;
        if (markers == null || !IsAlive(markers)) return null;
        markers.Hold();
        return markers;
    }

    /// <summary>Releases markers held through <see cref="HoldIn"/> (unless they are gone since) and forgets them.</summary>
    public static void ReleaseHeld(ref SceneryMarkers? held)
    {
        if (held != null && IsAlive(held)) held.Release();
        held = null;
    }

    private void Switch(bool on)
    {
        for (int i = 0; i < Boxes.Count; i++)
        {
            var box = Boxes[i];
            if (box != null) box.Enabled = on;
        }
    }

    public readonly struct Scope(SceneryMarkers? markers) : IDisposable
    {
        public void Dispose()
        {
            var held = markers;
            ReleaseHeld(ref held);
        }
    }
}
