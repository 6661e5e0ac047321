namespace Umbrix.Game.Tests;

/// <summary>
/// The start of a small test room: the real game manager and player prefabs wired to each other,
/// the player standing at the origin facing +Z. A room adds its floor and fixtures below it:
/// <code>const string Room = PlayerRoom.Objects + """
///       - {name: Floor, position: [0, -0.5, 0], components: {BoxCollider: {size: [30, 1, 30]}}}
///     """;</code>
/// </summary>
static class PlayerRoom
{
    public const string Objects = """
        objects:
          - prefab: GameManager
            overrides: {".": {components: {Umbrix_GameManager: {Player: Player}}}}
          - prefab: Player
            position: [0, 1.05, 0]
            overrides:
              CameraPivot/PlayerCamera:
                components:
                  ScriptManager: {GameManager: {ref: GAMEMANAGER}, inputManager: {ref: GAMEMANAGER}}

        """;
}
