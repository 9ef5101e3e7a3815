using CharacterSystem;
using Engine;

namespace CollectSystem;

/// <summary>The largest crowd a map's road can give, by kind: the better gate of every pair and every ally, with no trap met.</summary>
public static class CrowdForecast
{
    /// <summary>The most melee and range members a crowd of <paramref name="initial"/> melee members can grow to on <paramref name="map"/>.</summary>
    public static (int melee, int range) Largest(GameObject map, int initial)
    {
        long melee = Math.Max(initial, 0);
        long range = 0;
        var mostMelee = melee;
        var mostRange = range;
        var used = new HashSet<ItemDoorRedBlue>();
        foreach (var piece in map.GetComponentsInChildren<Component>(true))
        {
            switch (piece)
            {
                case ItemDoorRedBlue gate when used.Add(gate):
                    var better = gate;
                    if (gate.nextDoor is { } other && used.Add(other) && other.CrowdAfter(melee + range) > gate.CrowdAfter(melee + range))
                        better = other;
                    var total = better.CrowdAfter(melee + range);
                    if (better.characterType == CharacterType.Range)
                        range = Math.Max(total - melee, 0);
                    else
                        melee = Math.Max(total - range, 0);
                    break;
                case AllyTriggerable ally:
                    if (ally.characterType == CharacterType.Range)
                        range++;
                    else
                        melee++;
                    break;
                default:
                    continue;
            }

            mostMelee = Math.Max(mostMelee, melee);
            mostRange = Math.Max(mostRange, range);
        }

        return ((int)Math.Min(mostMelee, int.MaxValue), (int)Math.Min(mostRange, int.MaxValue));
    }
}
