
namespace Umbrix.Engine;

/// <summary>
/// Marks an object (and its children) for the bake: with <see cref="ignoreFromBuild"/> its colliders
/// are left out, as for doors that open and close.
/// </summary>
public sealed class NavMeshModifier : Behaviour
{
    public bool ignoreFromBuild = true;
}
