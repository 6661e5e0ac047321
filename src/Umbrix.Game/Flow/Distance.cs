using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>Shows a warning while the enemy is closer than 4 m to the player.</summary>
public class Distance : MonoBehaviour
{
    public const float WarningDistance = 4f;

    public GameObject? textWarning;
    public Transform? player;
    public Transform? enemy;

    protected override void Update()
    {
        if (!textWarning || !player || !enemy) return;
        bool near = Vector3.Distance(player.position, enemy.position) < WarningDistance;
        if (textWarning.activeSelf != near) textWarning.SetActive(near);
    }
}
