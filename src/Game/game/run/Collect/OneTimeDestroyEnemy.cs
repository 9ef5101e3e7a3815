/*
 * Activate claims one free character and its crowd, starts the attack animation and draws the
 * character to the enemy; the kill itself waits for the end of that half-second move.
 */
using CharacterSystem;
using Engine;

namespace CollectSystem;

/// <summary>An enemy waiting on the road: it takes the first free character that reaches it, and both fall.</summary>
public sealed class OneTimeDestroyEnemy : Component, ITriggerable
{
    const float ApproachDuration = 0.5f;

    public Transform? enemy;
    public bool isActivated;

    public void Activate(TriggerInfo info)
    {
        if (isActivated)
            return;
        var character = ContactLookup.FreeCharacterOf(info);
        var crowd = ContactLookup.CrowdOf(info);
        if (!character || !crowd)
            return;
        character!.isHavingEnemy = true;
        // Set only after both lookups succeed, so a contact without a free character or a crowd
        // leaves the enemy waiting.
        isActivated = true;
        // With no enemy transform, this piece serves as both animator root and destination.
        var target = enemy ? enemy! : transform;
        target.GetComponentInChildren<Animator>()?.Play(CharacterAnimNameExtension.ToString(CharacterAnimType.Attack));
        character.transform.LookAt(transform.position);
        character.transform.DoMove(target.position, ApproachDuration).OnComplete(() =>
        {
            crowd!.DestroyOneParticularCharacter(character, true);
            gameObject.SetActive(false);
            character.transform.SetParent(null);
        });
    }
}
