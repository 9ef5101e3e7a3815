using System.Numerics;
using Engine;
using LevelSystem;

namespace CharacterSystem;

/// <summary>
/// Where the running crowd's members stand on the road. Each member keeps a place in the crowd,
/// across and along the road from the player; while the level waits or runs it stands at that place
/// on the road's curve, so the crowd bends with the road rather than moving as one rigid block.
/// Places lie within <see cref="halfWidth"/> of the road's centre and within <see cref="behind"/> and
/// <see cref="ahead"/> of the player, where the chase camera sees them.
/// </summary>
public sealed class CrowdFormation : Component
{
    /// <summary>How far either side of the road's centre a member's centre may stand.</summary>
    public float halfWidth = float.PositiveInfinity;

    /// <summary>How far ahead of and behind the player a member may stand.</summary>
    public float ahead = float.PositiveInfinity;
    public float behind = float.PositiveInfinity;

    /// <summary>The player's follower on the road; the one on the crowd's parent when not set.</summary>
    public SplineFollower? follower;

    // Across (x) and along (y) the road from the player, by member.
    readonly Dictionary<Character, Vector2> places = new(ReferenceEqualityComparer.Instance);
    CharacterManager? crowd;
    Quaternion turn = Quaternion.Identity;

    /// <summary>The crowd's bounds on the road as they stand now, to bring the spots a placement search tries within them.</summary>
    internal CrowdRoom Room()
    {
        if (Road is not { } road)
            return default;
        return new CrowdRoom(transform.worldToLocalMatrix, transform.localToWorldMatrix, road.offset.X, halfWidth, behind, ahead);
    }

    /// <summary>Gives a member its place in the crowd from where it stands beside the player, brought within the bounds.</summary>
    public void Join(Character member)
    {
        var local = member.transform.localPosition;
        var place = new Vector2(local.X, local.Z);
        places[member] = Road is { } road ? Bounded(road, place) : place;
    }

    /// <summary>Forgets the place of a member that has left the crowd, so a destroyed member is not held.</summary>
    public void Leave(Character member) => places.Remove(member);

    /// <summary>Forgets every member's place.</summary>
    public void Clear() => places.Clear();

    /// <summary>How far right of the player (left when negative) the member's place lies across the road.</summary>
    public float AcrossOf(Character member) => places.TryGetValue(member, out var place) ? place.X : member.transform.localPosition.X;

    /// <summary>The yaw (degrees) the crowd's free members turn to, relative to the road.</summary>
    public void Turn(float turnAngle) => turn = Rotation.Euler(0f, turnAngle, 0f);

    protected override void Awake() => crowd = GetComponent<CharacterManager>();

    protected override void LateUpdate()
    {
        if (GameLinks.Phase is not (GameState.Run or GameState.WaitInput) || Road is not { } road || !crowd)
            return;
        var spline = road.spline!;
        var percent = road.percent;
        var members = crowd!.listCharacter;

        // Members stand under the crowd: their local placements come from its inverse, made once for all of them.
        var toLocalPoint = transform.worldToLocalMatrix;
        var toLocalTurn = Quaternion.Inverse(transform.rotation);
        for (var i = 0; i < members.Count; i++)
        {
            var member = members[i];
            if (member.isHavingEnemy || !places.TryGetValue(member, out var place))
                continue;
            var t = member.transform;
            var height = t.localPosition.Y;
            var s = spline.EvaluateAlong(percent, place.Y);
            var position = s.position + s.right * (road.offset.X + place.X) + s.up * (road.offset.Y + height);
            var rotation = s.rotation * turn;
            if (t.parent == transform)
            {
                t.SetLocalPositionAndRotation(Vector3.Transform(position, toLocalPoint), toLocalTurn * rotation);
                continue;
            }

            t.position = position;
            t.rotation = rotation;
        }
    }

    SplineFollower? Road
    {
        get
        {
            follower ??= transform.parent != null ? transform.parent.GetComponent<SplineFollower>() : null;
            return follower != null && follower.spline ? follower : null;
        }
    }

    // Places are where a member stands on a straight road: across and along it from the player.
    Vector2 Bounded(SplineFollower road, Vector2 place)
    {
        var across = Math.Clamp(road.offset.X + place.X, -halfWidth, halfWidth) - road.offset.X;
        return new Vector2(across, Math.Clamp(place.Y, -behind, ahead));
    }
}
