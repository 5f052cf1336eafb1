using System.Numerics;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>
/// One spot's window at a time: when the player stands where two spots meet, both open their windows; only the
/// window of the spot whose centre is nearest the player (the one stood on most) shows, the other waits hidden and
/// shows when the player moves onto its spot. Each spot claims its window when it opens it. While a window that
/// pauses the game (shop, backpack, loot box) is up, no spot's window shows: it would show through that window.
/// </summary>
public sealed class SpotWindowFocus : Component
{
    private readonly List<WindowBase> _windows = new();
    private readonly List<Transform> _spots = new();
    private readonly List<CanvasGroup> _groups = new();

    /// <summary>The window shown of those claimed, or null when none is open.</summary>
    public WindowBase? Focused { get; private set; }

    /// <summary>The spot at <paramref name="spot"/> has opened <paramref name="window"/> (a shared window changes owner).</summary>
    public void Claim(WindowBase window, Transform spot)
    {
        int i = _windows.IndexOf(window);
        if (i >= 0)
        {
            _spots[i] = spot;
            return;
        }
        _windows.Add(window);
        _spots.Add(spot);
        _groups.Add(window.GameObject.GetComponent<CanvasGroup>() ?? window.GameObject.AddComponent<CanvasGroup>());
    }

    protected override void Update()
    {
        var player = AllServices.Container.Single<IGameFactory>()?.Level?.Player;
        WindowBase? best = null;
        float bestDistance = float.MaxValue;
        for (int i = _windows.Count - 1; i >= 0; i--)
        {
            var window = _windows[i];
            if (window == null || _spots[i] == null)
            {
                _windows.RemoveAt(i);
                _spots.RemoveAt(i);
                _groups.RemoveAt(i);
                continue;
            }
            if (!window.GameObject.ActiveSelf) continue;
            float distance = player == null ? 0 : FlatDistance(player.Transform.Position, _spots[i].Position);
            if (best == null || distance < bestDistance)
            {
                best = window;
                bestDistance = distance;
            }
        }
        Focused = best;
        bool covered = ProjectContext.Instance?.PauseService?.IsPaused == true;
        for (int i = 0; i < _windows.Count; i++)
        {
            bool shown = !_windows[i].GameObject.ActiveSelf || (_windows[i] == best && !covered);
            var group = _groups[i];
            if (group.BlocksRaycasts == shown) continue;
            group.SetShown(shown);
        }
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
