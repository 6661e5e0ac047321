using System.Collections;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>One row of the surface table: the tag of the ground and its step sounds.</summary>
[Serializable]
#pragma warning disable CS8981 // the level's data knows the row by this name
public sealed class footsteps
#pragma warning restore CS8981
{
    public string groundTag = "";
    public AudioClip[] footstep = [];
}

/// <summary>
/// The player's steps. Each time the capsule touches ground it remembers the ground's tag; while
/// the player moves at walking, running or crouching pace a random step of that surface plays at
/// the pace's cadence and volume. The controller asks it for the landing and the ladder steps;
/// ladder steps come from the table's second row, whatever its tag.
/// </summary>
public sealed class Footsteps : MonoBehaviour, IFootstepSounds
{
    // Measured speeds fall a hair short of the set pace (the capsule's skin, a wall's slide), so a
    // pace counts as reached within this fraction of it; without it steps at exactly walking
    // speed would come and go with rounding.
    const float PaceTolerance = 0.02f;

    public AudioSource? soundsGO;
    public List<footsteps> m_Footsteps = [];
    public float audioVolumeCrouch = 0.1f, audioVolumeWalk = 0.2f, audioVolumeRun = 0.3f;
    public float audioStepLengthCrouch = 0.75f, audioStepLengthWalk = 0.45f, audioStepLengthRun = 0.25f;

    [NonSerialized] bool step = true;
    [NonSerialized] string? curMat;
    [NonSerialized] CharacterController? capsule;
    [NonSerialized] PlayerController? controller;
    [NonSerialized] readonly WaitForSeconds?[] waits = new WaitForSeconds?[3];

    /// <summary>The tag of the object the capsule last touched.</summary>
    public string? CurrentSurface => curMat;

    protected override void OnEnable()
    {
        capsule = GetComponent<CharacterController>();
        controller = GetComponent<PlayerController>();
    }

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        curMat = hit.gameObject.tag;
        if (controller == null || capsule == null) return;
        if (controller.state == 2 || !step || !capsule.isGrounded) return;
        if (hit.normal.Y <= 0.3f) return;
        float v = capsule.velocity.Length();
        float walk = controller.walkSpeed * (1f - PaceTolerance), run = controller.runSpeed * (1f + PaceTolerance);
        float crouch = controller.crouchSpeed * (1f - PaceTolerance);
        for (int i = 0; i < m_Footsteps.Count; i++)
        {
            if (m_Footsteps[i].groundTag != curMat) continue;
            if (controller.state == 0)
            {
                if (!controller.run && v >= walk) { StartCoroutine(Steps(0)); return; }
                if (controller.run && walk < v && v <= run) { StartCoroutine(Steps(1)); return; }
            }
            else if (controller.state == 1 && crouch <= v && v < walk) { StartCoroutine(Steps(2)); return; }
        }
    }

    /// <summary>Plays every matching row's step at the pace (0 walk, 1 run, 2 crouch), each followed by the pace's wait.</summary>
    IEnumerator Steps(int pace)
    {
        float volume = pace switch { 0 => audioVolumeWalk, 1 => audioVolumeRun, _ => audioVolumeCrouch };
        float length = pace switch { 0 => audioStepLengthWalk, 1 => audioStepLengthRun, _ => audioStepLengthCrouch };
        for (int i = 0; i < m_Footsteps.Count; i++)
        {
            if (m_Footsteps[i].groundTag != curMat) continue;
            step = false;
            PlayRandom(m_Footsteps[i], volume);
            yield return Wait(pace, length);
            step = true;
        }
    }

    WaitForSeconds Wait(int pace, float length)
    {
        var w = waits[pace];
        if (w == null || w.seconds != length) waits[pace] = w = new WaitForSeconds(length);
        return w;
    }

    public IEnumerator JumpLand()
    {
        if (soundsGO == null || !soundsGO.enabled) yield break;
        for (int i = 0; i < m_Footsteps.Count; i++)
        {
            if (m_Footsteps[i].groundTag != curMat) continue;
            PlayRandom(m_Footsteps[i], 0.5f);
            yield return new WaitForSeconds(0.12f);
            PlayRandom(m_Footsteps[i], 0.4f);
        }
    }

    public void PlayLadderSound()
    {
        if (m_Footsteps.Count > 1) PlayRandom(m_Footsteps[1], audioVolumeWalk);
    }

    void PlayRandom(footsteps row, float volume)
    {
        if (soundsGO == null || row.footstep.Length == 0) return;
        soundsGO.PlayOneShot(row.footstep[Umbrix.Engine.Random.Range(0, row.footstep.Length)], volume);
    }
}
