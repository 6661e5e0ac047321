namespace Umbrix.Game;

// What the game manager switches on the player's components when a view takes control away from
// walking and looking. The player's components implement these; a missing one is skipped.

/// <summary>The look component on the camera object (turns the player and the camera).</summary>
public interface IPlayerLook
{
    bool enabled { get; set; }
}

/// <summary>The player functions component on the camera object (lean, zoom and the like).</summary>
public interface IPlayerFunctions
{
    bool enabled { get; set; }
}

/// <summary>The interaction ray on the camera object; <c>inUse</c> true blocks interaction.</summary>
public interface IInteractionRay
{
    bool inUse { get; set; }
}

/// <summary>The movement controller on the player object; <c>controllable</c> false stops walking.</summary>
public interface IMovementController
{
    bool controllable { get; set; }
}

/// <summary>The player's health component, on the root of the main camera's hierarchy.</summary>
public interface IPlayerHealth
{
}

/// <summary>The inventory component that other components reach through the script manager.</summary>
public interface IPlayerInventory
{
}

/// <summary>The scene's ads facade: asks for one full-screen interstitial, paced by the facade itself.</summary>
public interface IInterstitialAds
{
    void showinte();
}
