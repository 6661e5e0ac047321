namespace Umbrix.Engine;

/// <summary>How the cursor is held: free, locked to the window centre (look mode), or kept inside the window.</summary>
public enum CursorLockMode
{
    None = 0,
    Locked = 1,
    Confined = 2,
}
