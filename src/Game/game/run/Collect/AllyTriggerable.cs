using System.Numerics;
using CharacterSystem;
using Engine;

namespace CollectSystem;

/// <summary>A figure waiting on the road that joins the crowd of the first character to reach it.</summary>
public sealed class AllyTriggerable : Component, ITriggerable
{
    public CharacterType characterType;
    public int characterLevel;

    /// <summary>Character templates; those of <see cref="characterType"/> are shown standing here.</summary>
    public List<Character> listCharacter = new();

    /// <summary>The figure shown.</summary>
    public Character? character;

    public void Activate(TriggerInfo info)
    {
        if (!gameObject.activeSelf || !ContactLookup.TryGetCrowdMember(info, out var toucher, out var crowd))
            return;
        gameObject.SetActive(false);
        var p = info.triggerPosition;
        crowd.AddCharacterAtPosition(new Vector3(p.X, toucher.actualY, p.Z), characterType, characterLevel);
    }

    protected override void Start()
    {
        foreach (var template in listCharacter)
        {
            if (!template || template.characterType != characterType)
                continue;
            var clone = Instantiate(template, transform);
            clone.transform.localPosition = Vector3.Zero;
            clone.SetLevel(characterLevel);

            // The figure is scenery until it joins: it must not touch the road's pieces, nor this ally.
            foreach (var c in clone.GetComponentsInChildren<Collider>())
                c.enabled = false;
            character = clone;
        }
    }
}
