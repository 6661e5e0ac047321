using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>What an examinable object (or a paper) shows when the player lifts it.</summary>
public sealed class ExamineItem : MonoBehaviour, IExaminable
{
    public float examineDistance = 0.6f;
    public AudioClip? examineSound;
    /// <summary>The use key works on it too (the interaction ray offers "Use").</summary>
    public bool isUsable;
    public string examineObjectName = "";
    public string PaperReadTexts = "";
    /// <summary>Extra turn of a paper when lifted, degrees.</summary>
    public Vector3 paperRotation;

    public bool IsUsable => isUsable;
}
