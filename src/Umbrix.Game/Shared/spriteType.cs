namespace Umbrix.Game;

/// <summary>Kinds of on-screen button prompts, as the HUD hides them.</summary>
public enum spriteType
{
    Interact = 0,
    Grab = 1,
    Examine = 2,
}
