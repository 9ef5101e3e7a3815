using System.Numerics;
using Engine;
using LevelSystem;
using Tavric.PoolSystem;
using Tavric.SoundSystem;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace CharacterSystem;

/// <summary>
/// The running crowd under the player object. Members come from one pool per kind, stand at free
/// spots around a point, leave from the end of the list (last in, first out), and every change of
/// the count is reported through <see cref="onCharacterNumberChange"/>.
/// </summary>
public sealed class CharacterManager : Component
{
    /// <summary>The layer crowd members sit on; members never collide with one another.</summary>
    public const int CharacterLayer = 8;

    public const string CharacterLayerName = "Character";

    /// <summary>Crowd size at the start of a road.</summary>
    public int initialCharacterNumber = 1;

    /// <summary>Bound of the placement search, in member sizes: spots are tried from 2 up to just under this.</summary>
    public int maxRandomPositionRadius = 16;

    /// <summary>One template per kind; each is also the id and model of that kind's pool.</summary>
    public List<Character> characterPrefabs = new();

    /// <summary>Played once per member added.</summary>
    public SoundData soundSpawn = new("SFX", "Spawn");

    /// <summary>Played once per member removed.</summary>
    public SoundData soundDie = new("SFX", "Die");

    /// <summary>The count-change notification, old and new count.</summary>
    public readonly UIEvent<IntChangeData> onCharacterNumberChange = new();

    /// <summary>The crowd in order of joining.</summary>
    public readonly List<Character> listCharacter = new();

    public int CharacterNumber => listCharacter.Count;

    // Making a member costs about a millisecond: the pools are filled towards what the road ahead can
    // need a little each frame, so a big gate later hands out members instead of making them.
    const double FillMillisecondsPerFrame = 3d;

    readonly int[] readyByKind = new int[2];

    // The counts members joined at, as text, each made once: a gate of hundreds makes none.
    readonly List<string> countTexts = new();

    public void InitPool()
    {
        var pools = PoolManager.Instance;
        foreach (var prefab in characterPrefabs)
        {
            if (prefab)
                pools.GetOrCreatePool<Character>(prefab, prefab);
        }
    }

    /// <summary>Returns every listed member to its pool unannounced, then spawns the starting crowd at the player.</summary>
    public void InitCharacter()
    {
        if (CharacterNumber > 0)
        {
            foreach (var member in listCharacter)
            {
                if (member)
                    member.DestroyInstantly();
            }

            listCharacter.Clear();
            Formation?.Clear();
        }

        var pivot = transform.parent != null ? transform.parent.position : transform.position;
        AddCharacters(pivot, initialCharacterNumber, CharacterType.Melee, 0);
    }

    /// <summary>
    /// Adds <paramref name="numberAdded"/> members at free spots around the pivot, or where none is free at the
    /// least crowded spot tried. The first member of an empty crowd stands exactly at the pivot (and is added
    /// even for a count of 0 or less).
    /// </summary>
    public void AddCharacters(Vector3 pivotPos, int numberAdded, CharacterType characterType, int level)
    {
        var remaining = numberAdded;
        if (CharacterNumber == 0)
        {
            if (AddCharacterAtPosition(pivotPos, characterType, level) == null)
                return;
            remaining--;
        }

        if (remaining <= 0)
            return;
        var prefab = GetCharacterPrefabByType(characterType);
        var size = prefab ? prefab!.GetSize() : 0f;
        spots.Build(listCharacter, pivotPos, size * (maxRandomPositionRadius - 1), size);
        var room = Formation is { } formation ? formation.Room() : default;
        for (var i = 0; i < remaining; i++)
        {
            var member = AddCharacterAtPosition(FindFreeSpot(pivotPos, size, room), characterType, level);
            if (member == null)
                return;
            spots.Add(member);
        }
    }

    /// <summary>Adds one member exactly at the position; none (logged) when the kind has no template.</summary>
    public Character? AddCharacterAtPosition(Vector3 position, CharacterType characterType, int level)
    {
        var pool = GetPoolByType(characterType);
        if (pool == null)
        {
            Debug.LogError("No character template for kind " + CharacterTypeExtension.ToString(characterType), this);
            return null;
        }

        var old = CharacterNumber;
        // The level's model is chosen while the member is still hidden, so switching it on is one pass
        // over what shows, not the member and then its model (or a model shown and hidden again).
        var character = pool.GetOut(false);
        character.SetLevel(level);
        character.gameObject.SetActive(true);
        character.id = CountText(old + 1);
        character.characterPool = pool;
        character.transform.SetParent(transform, true);
        character.transform.position = position;
        character.actualY = position.Y;
        character.ResetAllProperties();
        Formation?.Join(character);
        listCharacter.Add(character);
        FireNumberChangeEvent(new IntChangeData(old, old + 1));
        soundSpawn.Play();
        return character;
    }

    /// <summary>Removes one member; nothing when it is not in the crowd.</summary>
    public void DestroyOneParticularCharacter(Character characterToDestroy, bool useVfx)
    {
        var old = CharacterNumber;
        if (!RemoveMember(characterToDestroy))
            return;
        characterToDestroy.Destroy(useVfx);
        FireNumberChangeEvent(new IntChangeData(old, old - 1));
        soundDie.Play();
    }

    /// <summary>Removes that many members, the last to join first; asking for more than there are removes all.</summary>
    public void DestroyCharacters(int numberSubtract, bool useVfx)
    {
        var n = Math.Min(numberSubtract, CharacterNumber);
        for (var i = 0; i < n; i++)
            DestroyOneParticularCharacter(listCharacter[^1], useVfx);
    }

    /// <summary>Turns every free member to that yaw (degrees), during the run only.</summary>
    public void TurnCharacter(float turnAngle)
    {
        if (GameLinks.Phase != GameState.Run)
            return;
        var turn = Rotation.Euler(0f, turnAngle, 0f);
        Formation?.Turn(turnAngle);
        foreach (var member in listCharacter)
        {
            if (!member.isHavingEnemy)
                member.transform.localRotation = turn;
        }
    }

    /// <summary>The largest local x of the free members, at least 0.</summary>
    public float GetFurthestCharacterOffsetXRight() => FurthestOffsetX(1f);

    /// <summary>The smallest local x of the free members, at most 0.</summary>
    public float GetFurthestCharacterOffsetXLeft() => -FurthestOffsetX(-1f);

    /// <summary>The mean local x of the members, the crowd's middle sideways; null while the crowd is empty.</summary>
    public float? GetCharacterCentreOffsetX()
    {
        if (listCharacter.Count == 0)
            return null;
        var sum = 0f;
        foreach (var member in listCharacter)
            sum += member.transform.localPosition.X;
        return sum / listCharacter.Count;
    }

    // The furthest a free member stands from the centre line on one side (side = 1 right, -1 left), as a distance.
    float FurthestOffsetX(float side)
    {
        var furthest = 0f;
        var formation = Formation;
        foreach (var member in listCharacter)
        {
            if (!member.isHavingEnemy)
                furthest = MathF.Max(furthest, side * (formation != null ? formation.AcrossOf(member) : member.transform.localPosition.X));
        }

        return furthest;
    }

    /// <summary>The pool of the first template of that kind, or none.</summary>
    public Pool<Character>? GetPoolByType(CharacterType characterType)
    {
        var prefab = GetCharacterPrefabByType(characterType);
        return prefab ? PoolManager.Instance.GetPool<Character>(prefab) : null;
    }

    /// <summary>The first template of that kind, or none.</summary>
    public Character? GetCharacterPrefabByType(CharacterType characterType)
    {
        foreach (var prefab in characterPrefabs)
        {
            if (prefab && prefab.characterType == characterType)
                return prefab;
        }

        return null;
    }

    /// <summary>True when no member stands closer to the position than twice its own size.</summary>
    public bool CheckAvailablePosition(Vector3 position)
    {
        foreach (var member in listCharacter)
        {
            var size = member.GetSize();
            if (Vector3.DistanceSquared(member.transform.position, position) < 4f * size * size)
                return false;
        }

        return true;
    }

    // Members leave from the end far more often than from anywhere else.
    bool RemoveMember(Character member)
    {
        Formation?.Leave(member);
        var last = listCharacter.Count - 1;
        if (last < 0 || listCharacter[last] != member)
            return listCharacter.Remove(member);
        listCharacter.RemoveAt(last);
        return true;
    }

    /// <summary>
    /// Keeps each kind's pool at the members the road ahead can need: what a bigger crowd left idle is
    /// destroyed now, and the pools grow towards the new need a little each frame from the next one.
    /// </summary>
    public void KeepReady(int melee, int range)
    {
        readyByKind[(int)CharacterType.Melee] = Math.Max(melee, 0);
        readyByKind[(int)CharacterType.Range] = Math.Max(range, 0);
        for (var kind = 0; kind < readyByKind.Length; kind++)
            GetPoolByType((CharacterType)kind)?.Shrink(readyByKind[kind]);
    }

    /// <summary>True once every pool holds what <see cref="KeepReady"/> asked for.</summary>
    public bool IsReady
    {
        get
        {
            for (var kind = 0; kind < readyByKind.Length; kind++)
            {
                if (GetPoolByType((CharacterType)kind) is { } pool && pool.CountAll < readyByKind[kind])
                    return false;
            }

            return true;
        }
    }

    /// <summary>Takes a member off the list without announcing it.</summary>
    public void RemoveFromList(Character character)
    {
        Formation?.Leave(character);
        listCharacter.Remove(character);
    }

    /// <summary>Called by the level flow at the road's end; members are set straight when they are next handed out.</summary>
    public void ResetRotation()
    {
    }

    public void FireNumberChangeEvent(IntChangeData data) => onCharacterNumberChange.Invoke(data);

    string CountText(int count)
    {
        while (countTexts.Count <= count)
            countTexts.Add(countTexts.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return countTexts[count];
    }

    protected override void Awake() => Physics.IgnoreLayerCollision(CharacterLayer, CharacterLayer);

    protected override void Start()
    {
        InitPool();
        InitCharacter();
    }

    protected override void Update() => FillPools();

    void FillPools()
    {
        var start = Stopwatch.GetTimestamp();
        for (var kind = 0; kind < readyByKind.Length; kind++)
        {
            if (GetPoolByType((CharacterType)kind) is not { } pool)
                continue;
            while (pool.CountAll < readyByKind[kind])
            {
                if (Stopwatch.GetElapsedTime(start).TotalMilliseconds > FillMillisecondsPerFrame)
                    return;
                pool.Prewarm(pool.CountAll + 1);
            }
        }
    }

    /// <summary>Where the members stand on the road, when the crowd runs on one.</summary>
    CrowdFormation? Formation => formation ??= GetComponent<CrowdFormation>();

    CrowdFormation? formation;

    readonly CrowdSpots spots = new();

    // Widening rings: one random probe per ring, from two member sizes out, drawn within the crowd's bounds on the road,
    // and the first free one is taken. When every probe is taken the member stands at the least crowded of them, so a
    // crowd too big for its room overlaps evenly instead of piling onto the pivot.
    Vector3 FindFreeSpot(Vector3 pivot, float size, in CrowdRoom room)
    {
        var best = pivot;
        var bestNearest = -1f;
        for (var j = 2; j < maxRandomPositionRadius; j++)
        {
            var u = GameRandom.insideUnitSphere;
            var candidate = room.Within(new Vector3(pivot.X + size * u.X * j, pivot.Y, pivot.Z + size * u.Z * j));
            if (spots.IsFree(candidate, bestNearest, out var nearest))
                return candidate;
            if (nearest > bestNearest)
            {
                best = candidate;
                bestNearest = nearest;
            }
        }

        return best;
    }
}
