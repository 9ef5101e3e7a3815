using System.Globalization;
using CharacterSystem;
using Engine;
using Game.Visuals;

namespace CollectSystem;

/// <summary>
/// An arithmetic gate. Gates stand in pairs across the road; the first character to touch either
/// gate of a pair applies that gate's operation to its crowd, and the pair is used up.
/// </summary>
public sealed class ItemDoorRedBlue : Component, ITriggerable
{
    public const string DivideByZeroError = "wtf sao chia cho 0 được";

    /// <summary>The gate's look built by <see cref="GateVisuals"/>: blue for gains, red for losses.</summary>
    public GameObject? doorVisual;
    public GlyphLabel? textNumber;
    public ItemDoorRedBlue? nextDoor;
    public ItemDoorCalculation itemDoorCalculation;

    /// <summary>The operand N.</summary>
    public int number;
    public CharacterType characterType;

    /// <summary>An effect shown on adding gates only.</summary>
    public GameObject? vfxObject;
    public bool isActivated;

    public void Activate(TriggerInfo info)
    {
        if (isActivated)
            return;
        var crowd = ContactLookup.CrowdOf(info);
        if (!crowd)
            return;
        isActivated = true;
        if (nextDoor)
            nextDoor!.isActivated = true;
        Apply(crowd!, info.activator.transform.position);
    }

    protected override void Start()
    {
        switch (itemDoorCalculation)
        {
            case ItemDoorCalculation.Subtract or ItemDoorCalculation.Divide:
                vfxObject?.SetActive(false);
                if (doorVisual)
                    GateVisuals.SetGain(doorVisual!, false);
                break;
            case ItemDoorCalculation.Plus or ItemDoorCalculation.Multiply:
                vfxObject?.SetActive(true);
                if (doorVisual)
                    GateVisuals.SetGain(doorVisual!, true);
                break;
        }

        if (textNumber)
            textNumber!.text = ItemDoorCalculationExtension.ToString(itemDoorCalculation) + number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The size of a crowd of <paramref name="crowd"/> after this gate.</summary>
    public long CrowdAfter(long crowd) => itemDoorCalculation switch
    {
        ItemDoorCalculation.Plus => crowd + Math.Max(number, 0),
        ItemDoorCalculation.Multiply => Math.Max(crowd * number, crowd),
        ItemDoorCalculation.Subtract => Math.Max(crowd - Math.Max(number, 0), 0),
        ItemDoorCalculation.Divide => number == 0 ? crowd : Math.Max(crowd / number, 0),
        _ => crowd,
    };

    void Apply(CharacterManager crowd, System.Numerics.Vector3 pivot)
    {
        var n = crowd.CharacterNumber;
        switch (itemDoorCalculation)
        {
            case ItemDoorCalculation.Plus:
                if (number > 0)
                    crowd.AddCharacters(pivot, number, characterType, 0);
                break;
            case ItemDoorCalculation.Multiply:
                var added = (long)n * number - n;
                if (added > 0)
                    crowd.AddCharacters(pivot, (int)Math.Min(added, int.MaxValue), characterType, 0);
                break;
            case ItemDoorCalculation.Subtract:
                if (number > 0)
                    crowd.DestroyCharacters(number, false);
                break;
            case ItemDoorCalculation.Divide:
                if (number == 0)
                {
                    Debug.LogError(DivideByZeroError, this);
                    return;
                }

                var q = (int)MathF.Floor((float)n / number);
                crowd.DestroyCharacters(n - Math.Max(q, 0), false);
                break;
        }
    }
}
