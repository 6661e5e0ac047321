
namespace Umbrix.Game;

// The game manager is the HUD the interaction ray and the inventory talk to; its HUD operations
// already have the shape the interface asks for.
public partial class Umbrix_GameManager : IGameHud
{
}
