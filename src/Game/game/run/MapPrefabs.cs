using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using BattleBoardSystem;
using CharacterSystem;
using Engine;
using LevelSystem;

namespace RunnerSystem;

/// <summary>
/// The level maps ("Prefab/Maps/Start Map N", one per map file under content): a
/// <see cref="ModuleConnector"/> over the file's road modules, with the pieces placed along them and
/// the merge board template at the road's end.
/// </summary>
public static class MapPrefabs
{
    public const string MapFolder = "Prefab/Maps";
    public const string MapPrefix = "Start Map ";

    /// <summary>The map played where no authored map can be: a straight road as long as a short authored one, and the game's board.</summary>
    public const string PlainRoadPath = MapFolder + "/Plain Road";

    static readonly SortedSet<int> authored = new();

    /// <summary>The map that <paramref name="level"/> runs: its own, or past the last authored one the authored ones again; null when none is authored.</summary>
    public static string? MapPathFor(int level) => LevelContent.PathFor(MapFolder + "/" + MapPrefix, level, AuthoredMapCount(), "map", "runs");

    /// <summary>The path of map number <paramref name="number"/>.</summary>
    public static string MapPath(int number) => MapFolder + "/" + MapPrefix + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number of authored maps: the highest N of a "Start Map N" file; a level whose number has no file plays a stand-in.</summary>
    public static int AuthoredMapCount() => authored.Count == 0 ? 0 : authored.Max;

    /// <summary>The template <paramref name="level"/> plays: its map (<see cref="MapPathFor"/>) when that has a road, else the first authored one that has; null when none has.</summary>
    public static GameObject? PlayableMap(int level) =>
        LevelContent.PlayableTemplate(MapFolder + "/" + MapPrefix, level, AuthoredMapCount(), "map", "runs", HasRoad);

    static bool HasRoad(GameObject map) => map.GetComponent<ModuleConnector>() is { HasRoad: true };

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register()
    {
        authored.Clear();
        Resources.RegisterTemplate(PlainRoadPath, () => Build(Path.GetFileName(PlainRoadPath), new MapData { modules = { new MapModule(), new MapModule(), new MapModule() } }, PlainRoadPath));
        var folder = Path.Combine(Resources.ContentRoot, MapFolder);
        if (!Directory.Exists(folder))
        {
            Debug.LogError("No maps under \"" + folder + "\"");
            return;
        }

        foreach (var file in Directory.GetFiles(folder, MapPrefix + "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!int.TryParse(name.AsSpan(MapPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
                continue;
            var path = MapPath(number);
            authored.Add(number);
            Resources.RegisterTemplate(path, () => BuildMap(path));
        }
    }

    static GameObject BuildMap(string path)
    {
        var data = Resources.Load<MapData>(path);
        if (data == null || !data.HasRoad)
        {
            Debug.LogError("Map \"" + path + "\" cannot be read; it has no road");
            var root = new GameObject(Path.GetFileName(path));
            root.AddComponent<ModuleConnector>();
            return root;
        }

        return Build(Path.GetFileName(path), data, path);
    }

    static GameObject Build(string name, MapData data, string path)
    {
        var root = new GameObject(name);
        var connector = root.AddComponent<ModuleConnector>();

        var modules = new List<ModuleManager>();
        foreach (var m in data.modules)
        {
            var module = RoadPiecePrefabs.Module(m.length, m.turn);
            module.name = "Module " + modules.Count.ToString(CultureInfo.InvariantCulture);
            module.transform.SetParent(root.transform, false);
            foreach (var piece in m.pieces)
                Place(module, piece, path);
            modules.Add(module);
        }

        connector.listModule = modules.ToArray();
        connector.battleBoardPrefab = string.IsNullOrEmpty(data.board) ? null : Resources.Load<GameObject>(data.board);
        if (!connector.battleBoardPrefab)
        {
            if (!string.IsNullOrEmpty(data.board))
                Debug.LogError("Map \"" + path + "\" names no board that exists: \"" + data.board + "\"; it has the game's board");
            connector.battleBoardPrefab = Resources.Load<GameObject>(BoardPrefabs.BoardPath);
        }

        return root;
    }

    /// <summary>Stands the piece on the module's road, <c>at</c> along it and <c>x</c> to the right of its centre, facing the runners.</summary>
    static void Place(ModuleManager module, MapPiece? piece, string map)
    {
        var made = piece == null ? null : Build(piece);
        if (made == null)
        {
            Debug.LogError("Map \"" + map + "\" has a piece that cannot be built: \"" + piece?.kind + "\"");
            return;
        }

        var spline = module.spline!;
        var sample = spline.Evaluate(spline.Travel(0d, piece!.at));
        made.transform.SetParent(module.transform, false);
        made.transform.localPosition = sample.position + (sample.right * piece.x);
        made.transform.localRotation = sample.rotation;
    }

    static GameObject? Build(MapPiece p)
    {
        switch (p.kind)
        {
            case MapPiece.GatePair:
                if (!GateSign.TryParse(p.left, out var left) || !GateSign.TryParse(p.right, out var right))
                    return null;
                return RoadPiecePrefabs.GatePair(left, right, KindOf(p.type));
            case MapPiece.Ally:
                return RoadPiecePrefabs.Ally(KindOf(p.type), p.level).gameObject;
            case MapPiece.Enemy:
                return RoadPiecePrefabs.Enemy(KindOf(p.type)).gameObject;
            case MapPiece.Neutral:
                return RoadPiecePrefabs.Neutral(p.enemyChance);
            case MapPiece.Step:
                return RoadPiecePrefabs.Step(p.height, p.length);
            case MapPiece.Bomb:
                return RoadPiecePrefabs.Bomb(p.buttonAt, p.buttonX);
            case MapPiece.Bridge:
                return RoadPiecePrefabs.Bridge(p.buttonAt, p.buttonX);
        }

        // A piece without values of its own is a copy of its template.
        if (!MapPiece.Plain.Contains(p.kind))
            return null;
        var template = Resources.Load<GameObject>(RoadPiecePrefabs.Folder + "/" + p.kind);
        return template == null ? null : EngineObject.Instantiate(template);
    }

    static CharacterType KindOf(string? key)
    {
        var type = CharacterTypeExtension.FromString(key ?? string.Empty);
        return type == CharacterType.Null ? CharacterType.Melee : type;
    }
}

/// <summary>An authored map: its board template and its road modules in road order.</summary>
public sealed class MapData
{
    /// <summary>The board template's path; the game's board when empty.</summary>
    [JsonInclude]
    public string board = string.Empty;

    [JsonInclude]
    public List<MapModule> modules = new();

    /// <summary>True when the map has a road to run: at least one module, each of a length and turn that can be laid.</summary>
    [JsonIgnore]
    public bool HasRoad
    {
        get
        {
            if (modules.Count == 0)
                return false;
            foreach (var m in modules)
            {
                if (m == null || !float.IsFinite(m.length) || m.length <= 0f || !float.IsFinite(m.turn) || m.pieces == null)
                    return false;
            }

            return true;
        }
    }
}

/// <summary>One road module: its length, the turn (degrees, right when positive) over its second half, and its pieces.</summary>
public sealed class MapModule
{
    [JsonInclude]
    public float length = 40f;

    [JsonInclude]
    public float turn;

    [JsonInclude]
    public List<MapPiece> pieces = new();
}

/// <summary>
/// One piece on a module: its kind (a template name under "Prefab/Road"), where it stands (<c>at</c>
/// along the module, <c>x</c> across it, right positive) and the values a kind takes.
/// </summary>
public sealed class MapPiece
{
    public const string GatePair = "Gate Pair";
    public const string Ally = "Ally";
    public const string Enemy = "Enemy";
    public const string Neutral = "Neutral";
    public const string Step = "Step";
    public const string Bomb = "Bomb";
    public const string Bridge = "Bridge";

    /// <summary>The kinds that a map places as their templates are.</summary>
    public static readonly IReadOnlySet<string> Plain = new HashSet<string>(StringComparer.Ordinal)
    {
        "Spikes", "Saw", "Sliding Saw", "Jaws", "Hammers", "Pendulums", "Swinging Hammer", "Sweeper", "Crusher",
        "Spiked Ball", "Cannon", "Falling Bar", "Hole", "Key", "Jump Pad",
    };

    /// <summary>The kinds that turn in world space and so stand only where the road runs straight ahead (+Z).</summary>
    public static readonly IReadOnlySet<string> WorldTurning = new HashSet<string>(StringComparer.Ordinal) { "Pendulums", "Swinging Hammer" };

    [JsonInclude]
    public string kind = string.Empty;

    [JsonInclude]
    public float at;

    [JsonInclude]
    public float x;

    /// <summary>Gate pair: the left and right gate's sign and operand ("+10", "x2", "-5", "÷3").</summary>
    [JsonInclude]
    public string? left;

    [JsonInclude]
    public string? right;

    /// <summary>Gate pair, ally, enemy: the character kind key ("melee", "range").</summary>
    [JsonInclude]
    public string? type;

    /// <summary>Ally: the figure's level.</summary>
    [JsonInclude]
    public int level;

    /// <summary>Step: the platform's height and length.</summary>
    [JsonInclude]
    public float height = 1f;

    [JsonInclude]
    public float length = 10f;

    /// <summary>Bomb, bridge: where the button stands, from the piece (along, across).</summary>
    [JsonInclude]
    public float buttonAt = -8f;

    [JsonInclude]
    public float buttonX;

    /// <summary>Neutral: the chance (0 to 1) that an enemy waits there rather than an ally.</summary>
    [JsonInclude]
    public float enemyChance = 0.5f;
}
