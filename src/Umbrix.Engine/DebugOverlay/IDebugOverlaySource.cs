using System.Numerics;

namespace Umbrix.Engine;

/// <summary>Adds lines to the debug overlay's panel (the game's player, its interaction ray). Called only while the overlay is on.</summary>
public interface IDebugOverlaySource
{
    /// <summary>Appends lines; keep it free of allocation (no string building; use the text's Append overloads).</summary>
    void AppendOverlay(OverlayText text);
}

/// <summary>
/// Something that walks the level on its own (an enemy): the overlay labels it with its state
/// and draws its navigation path in the world. The overlay finds every enabled component that
/// implements this, so implementing it is all an enemy needs to do.
/// </summary>
public interface IDebugOverlayAgent
{
    /// <summary>A short name of what it is doing ("Patrol", "Chase", "Search").</summary>
    string OverlayState { get; }
    /// <summary>Where the label goes (its head, say).</summary>
    Vector3 OverlayPosition { get; }
    /// <summary>The agent whose path is drawn, or null for none.</summary>
    NavMeshAgent? OverlayAgent { get; }
}
