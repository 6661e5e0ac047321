using Umbrix.Game.World;

namespace Umbrix.Game.Game;

// The game manager's own HUD operations are the HUD the world and the inventory talk to.
public partial class Umbrix_GameManager : IGameHud
{
}
