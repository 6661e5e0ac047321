using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>How a weapon fires while its trigger is held.</summary>
public enum fireMode { None = 0, Semi = 1, Auto = 2, Burst = 3, Shotgun = 4 }

/// <summary>Aiming down the sights only, or with a full-screen scope once aimed in.</summary>
public enum Aim { Simple = 0, Sniper = 1 }

/// <summary>What a shot leaves on a surface of one tag: a mark, or (flesh) damage and a splash.</summary>
[Serializable]
public sealed class m_bulletmarks
{
    public string Tag = "";
    public GameObject? BulletHole;
    public bool isFlesh;
}
