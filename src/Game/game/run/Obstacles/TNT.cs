/*
 * Keeps a bomb sunk and unrendered from Start until a button calls Activate, which raises it and
 * sets bombShowed on the parent TNTManager. That flag lets the manager call Explode on its listed
 * bombs; Explode itself checks only isExploded. The blast removes characters through their
 * CharacterManager, hides the mesh at once and deactivates the object after the effect's duration.
 */
using System.Collections;
using CharacterSystem;
using Engine;
using ObstacleBehaviourSystem.ItemWithButton;
using Tavric.SoundSystem;

namespace ObstacleBehaviourSystem;

/// <summary>A bomb hidden under the road until a button raises it; its blast kills every character within <see cref="affectRadius"/>.</summary>
public sealed class TNT : Component, IActivatedByButton
{
    const int MaxVictims = 256;
    /// <summary>
    /// One buffer shared by all bombs, so a blast handles at most 256 colliders, counting those
    /// without a Character.
    /// </summary>
    static readonly Collider[] Hits = new Collider[MaxVictims];

    public float heightHidden = -1f;
    public float heightShown;
    public float showDuration = 0.4f;
    public float affectRadius = 2.5f;
    public int layerAffect = ~0;
    public ParticleSystem? explosionVfx;
    public SoundData soundDetonation = new("SFX", "Explosion");
    public bool isExploded;

    MeshRenderer? meshRenderer;

    public void Activate(GameObject presser)
    {
        SetVisible(true);
        transform.DoLocalMoveY(heightShown, showDuration);
        var group = GetComponentInParent<TNTManager>();
        if (group)
            group!.bombShowed = true;
    }

    /// <summary>Blows up once: every character in reach leaves its crowd with its death effect.</summary>
    public void Explode()
    {
        if (isExploded)
            return;
        isExploded = true;
        soundDetonation.Play();
        explosionVfx?.Play();
        var count = Physics.OverlapSphereNonAlloc(transform.position, affectRadius, Hits, layerAffect);
        for (var i = 0; i < count; i++)
        {
            var character = Hits[i].GetComponent<Character>();
            // Clears the slot so the static buffer does not keep the collider reachable after the
            // blast.
            Hits[i] = null!;
            if (!character)
                continue;
            var crowd = character!.GetComponentInParent<CharacterManager>();
            crowd?.DestroyOneParticularCharacter(character, true);
        }

        SetVisible(false);
        StartCoroutine(HideTimeline());
    }

    protected override void Start()
    {
        SetVisible(false);
        var p = transform.localPosition;
        transform.localPosition = p with { Y = heightHidden };
    }

    IEnumerator HideTimeline()
    {
        // Real time, so a changed time scale does not stretch the wait; without an effect the wait
        // is zero.
        yield return new WaitForSecondsRealtime(explosionVfx ? explosionVfx!.duration : 0f);
        gameObject.SetActive(false);
    }

    void SetVisible(bool visible)
    {
        meshRenderer ??= GetComponentInChildren<MeshRenderer>();
        if (meshRenderer)
            meshRenderer!.enabled = visible;
    }
}
