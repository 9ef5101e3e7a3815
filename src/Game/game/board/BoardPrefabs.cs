/*
 * Builds in code the object trees that the game loads as the merge board and the enemy formations.
 * Register runs once before the first scene: it hands Resources a builder for each path and gives
 * the level side a link for setting the board at the road's end. BuildBoard then assembles the
 * cells, controllers and coin gift and wires their references, while BuildFormation turns one JSON
 * file into a group of fighters. BattleBoardManager and BattleLevelManager rely on the names,
 * parents and list order made here.
 */
using System.Globalization;
using System.Numerics;
using CharacterSystem;
using CombatSystem;
using Engine;
using Game.Visuals;

namespace BattleBoardSystem;

/// <summary>
/// The merge board template ("Prefab/Board/Battle Board") and the enemy formation templates
/// ("Prefab/Battle/Battle Level N", one per formation file under content). The board's player half
/// (−Z, towards the road) holds <see cref="Columns"/> × <see cref="Rows"/> cells; the formation, or in
/// debug mode the enemy cells, stand on the far half.
/// </summary>
public static class BoardPrefabs
{
    public const string BoardPath = "Prefab/Board/Battle Board";
    public const int CellLayer = 9;
    public const string CellLayerName = "Cell";
    /// <summary>
    /// Cells are saved by id, and an id is row * Columns + column, so another column count moves
    /// saved characters: id 5 starts the second row with 5 columns but would end the first with 6.
    /// </summary>
    public const int Columns = 5;
    public const int Rows = 3;

    /// <summary>
    /// Distance from the board's centre line to the first row of either half, so 1.5 units lie open
    /// between the halves.
    /// </summary>
    const float HalfGap = 0.75f;

    static readonly BoardAtRoadEnd RoadEndBuilder = new();

    /// <summary>The highest N of the "Battle Level N" files found at load; 0 when there are none.</summary>
    public static int HighestFormation { get; private set; }

    /// <summary>The centre of the player cell with that id, in board space; ids run left to right, nearest row first.</summary>
    public static Vector3 CellPosition(int id, bool enemySide)
    {
        var column = id % Columns;
        var row = id / Columns;
        var x = (column - ((Columns - 1) / 2f)) * BoardVisuals.CellSize;
        // Row 0 lies farthest from the centre line, next to the road. Id 7 is column 2, row 1, so
        // x is 0 and z is -(0.75 + 1.5 cells).
        var z = HalfGap + ((Rows - 1 - row) * BoardVisuals.CellSize) + (BoardVisuals.CellSize / 2f);
        // Enemy rows count the other way, from the centre line outwards, so row 0 faces the
        // player: enemy id 0 has z = 0.75 + half a cell.
        if (enemySide)
            z = HalfGap + (row * BoardVisuals.CellSize) + (BoardVisuals.CellSize / 2f);
        return new Vector3(x, 0f, enemySide ? z : -z);
    }

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register()
    {
        Layers.Define(CellLayer, CellLayerName);
        Resources.RegisterTemplate(BoardPath, BuildBoard);
        LevelSystem.GameLinks.BoardBuilder.Set(RoadEndBuilder);
        HighestFormation = 0;
        var folder = Path.Combine(Resources.ContentRoot, BattleLevelManager.FormationFolder);
        // The board template and the road link are already registered here, so a missing folder
        // costs only the enemies; HighestFormation stays 0.
        if (!Directory.Exists(folder))
        {
            Debug.LogError("No enemy formations under \"" + folder + "\"");
            return;
        }

        foreach (var file in Directory.GetFiles(folder, BattleLevelManager.FormationPrefix + "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            // NumberStyles.None accepts digits only, so "Battle Level 3 old" or a name with no
            // number is passed over.
            if (!int.TryParse(name.AsSpan(BattleLevelManager.FormationPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
                continue;
            var path = BattleLevelManager.FormationPath(number);
            HighestFormation = Math.Max(HighestFormation, number);
            // The file is not read yet: the builder keeps its own path, declared inside the loop,
            // and reads the data when it runs.
            Resources.RegisterTemplate(path, () => BuildFormation(path));
        }
    }

    static GameObject BuildBoard()
    {
        // Seven rows deep: three for each half and one for the gap.
        var root = BoardVisuals.Platform(Columns, (Rows * 2) + 1);
        root.name = "Battle Board";
        var start = new GameObject("Start Point");
        start.transform.SetParent(root.transform, false);
        start.transform.localPosition = new Vector3(0f, 0f, -((Rows + 0.5f) * BoardVisuals.CellSize) - 0.4f);

        var board = root.AddComponent<BattleBoardManager>();
        board.startPoint = start.transform;
        var controller = root.AddComponent<MergeController>();
        // The mask needs a bit, not the layer number: 1 << 9. The controller's touch ray then hits
        // player cells and ignores other colliders.
        controller.cellLayerMask = 1 << CellLayer;
        var combat = root.AddComponent<CombatController>();
        root.AddComponent<UI.HealthBarStack>();
        combat.surface = root.AddComponent<NavMeshSurface>();
        combat.confetti = Confetti(root.transform);

        // List order decides which cell GetEmptyCell offers first, so new characters fill the
        // board from id 0, at the road side.
        for (var id = 0; id < Columns * Rows; id++)
            board.mergeCells.Add(Cell(root.transform, id, false));

        // The debug cells share one parent so that BattleBoardManager can switch them together.
        // Their ids repeat the player's, which is why they stay in a separate list.
        var enemyCells = new GameObject("Enemy Cells");
        enemyCells.transform.SetParent(root.transform, false);
        for (var id = 0; id < Columns * Rows; id++)
            board.listEnemyMergeCells.Add(Cell(enemyCells.transform, id, true));
        enemyCells.SetActive(false);
        board.enemyMergeCells = enemyCells;

        // Must sit below the root, where BattleBoardManager looks for it on Awake, and at the
        // root's origin, so that formation coordinates are board coordinates.
        var formation = new GameObject("Battle Level");
        formation.transform.SetParent(root.transform, false);
        formation.AddComponent<BattleLevelManager>();

        board.coinGift = CoinGift(root.transform);
        return root;
    }

    static MergeCellManager Cell(Transform parent, int id, bool enemySide)
    {
        var go = BoardVisuals.Cell(enemySide);
        go.name = (enemySide ? "Enemy Cell " : "Cell ") + id.ToString(CultureInfo.InvariantCulture);
        // Only the player's cells answer touches; the debug enemy cells are filled from the level screen.
        go.layer = enemySide ? 0 : CellLayer;
        go.transform.SetParent(parent, false);
        go.transform.localPosition = CellPosition(id, enemySide);
        var box = go.AddComponent<BoxCollider>();
        // Slightly narrower than the cell, so neighbouring colliders do not touch; the box stands
        // on the cell, from height 0 to 0.3.
        box.size = new Vector3(BoardVisuals.CellSize * 0.95f, 0.3f, BoardVisuals.CellSize * 0.95f);
        box.center = new Vector3(0f, 0.15f, 0f);
        var cell = go.AddComponent<MergeCellManager>();
        cell.id = id;
        cell.vfxMergeable = go.transform.Find("Mergeable")?.gameObject;
        // Both kinds are built up front and hidden; SetCellInfo only switches one on. It uses one
        // index for both lists, so fighter and effect must be added in the same pass.
        foreach (var type in new[] { CharacterType.Melee, CharacterType.Range })
        {
            var fighter = FighterPrefabs.Build(type, enemySide);
            // The fighter stays at the cell's origin, the place to which MergeController returns
            // it after a drag.
            fighter.transform.SetParent(go.transform, false);
            if (enemySide)
                fighter.transform.localRotation = Rotation.Euler(0f, 180f, 0f);
            fighter.SetActive(false);
            cell.characters.Add(fighter.GetComponent<Character>()!);
            cell.VfxSpawn.Add(SpawnVfx(go.transform, type));
        }

        return cell;
    }

    /// <summary>
    /// Parented to the cell rather than the fighter, so a dragged character does not carry the
    /// effect along.
    /// </summary>
    static ParticleSystem SpawnVfx(Transform cell, CharacterType type) =>
        ParticleBursts.Burst(
            "Spawn Vfx " + CharacterTypeExtension.ToString(type),
            cell,
            new Vector3(0f, 0.4f, 0f),
            new BurstLook(0.5f, 18, 0.55f, 3.2f, 0.18f, CharacterPalette.Gold, Color.white, 0.6f, radius: 0.35f, upward: 0.8f));

    static GameObject Confetti(Transform parent)
    {
        var look = new BurstLook(2.5f, 120, 2.2f, 6f, 0.16f, Color.FromHex("#FF5DA2"), Color.FromHex("#4FC3FF"), 0.35f, radius: 3f, upward: 1f);
        var particles = ParticleBursts.Burst("Confetti", parent, new Vector3(0f, 4f, -2f), look);
        // Set to play on awake but left inactive, so activating the object is what starts it.
        particles.playOnAwake = true;
        particles.gameObject.SetActive(false);
        return particles.gameObject;
    }

    static BattleCoinGift CoinGift(Transform parent)
    {
        var holder = new GameObject("Coin Gift");
        holder.transform.SetParent(parent, false);
        // In the gap between the two halves, over the rightmost column.
        holder.transform.localPosition = new Vector3((Columns - 1) / 2f * BoardVisuals.CellSize, 0f, 0f);
        // The two ribbons are 0.02 larger than the box, which keeps their faces from coinciding
        // with its own.
        var mesh = new LowPoly()
            .Box(new Vector3(0f, 0.2f, 0f), new Vector3(0.5f, 0.4f, 0.5f), Color.FromHex("#FFB627"))
            .Box(new Vector3(0f, 0.2f, 0f), new Vector3(0.52f, 0.42f, 0.12f), Color.FromHex("#E8412C"))
            .Box(new Vector3(0f, 0.2f, 0f), new Vector3(0.12f, 0.42f, 0.52f), Color.FromHex("#E8412C"))
            .Box(new Vector3(0f, 0.44f, 0f), new Vector3(0.56f, 0.08f, 0.56f), Color.FromHex("#FFD23F"))
            .Build("Coin gift");
        var box = VisualObjects.Part("Gift", holder.transform, Vector3.Zero, mesh);
        var gift = holder.AddComponent<BattleCoinGift>();
        gift.gift = box.transform;
        gift.giftOriginalScale = new Vector3(1.6f);
        gift.showY = 0.1f;
        // Needs the gift transform and scale set above: it applies that scale and lifts the box to
        // its waiting height.
        gift.HideGift();
        return gift;
    }

    static GameObject BuildFormation(string path)
    {
        var root = new GameObject(Path.GetFileName(path));
        var data = Resources.Load<BattleFormation>(path);
        if (data == null)
        {
            Debug.LogError("Enemy formation \"" + path + "\" cannot be read; it has no enemies");
            // An empty root rather than null: HasEnemies finds no fighter in it, so LoadLevel can
            // choose another formation.
            return root;
        }

        foreach (var enemy in data.enemies)
        {
            var type = CharacterTypeExtension.FromString(enemy.type);
            if (type == CharacterType.Null)
                continue;
            var fighter = FighterPrefabs.Build(type, true);
            // Fighters must be direct children, since GetListEnemy and HasEnemies look no deeper.
            fighter.transform.SetParent(root.transform, false);
            fighter.transform.localPosition = new Vector3(enemy.x, 0f, enemy.z);
            fighter.transform.localRotation = Rotation.Euler(0f, 180f, 0f);
            // Authored levels are held to 0 through 10: 14 becomes 10 and -1 becomes 0.
            fighter.GetComponent<Character>()!.SetLevel(Math.Clamp(enemy.level, 0, MergeController.maxCharacterLevel));
        }

        return root;
    }

    /// <summary>
    /// AddBattleBoard is static and cannot implement an interface itself, so this stateless object
    /// forwards to it.
    /// </summary>
    sealed class BoardAtRoadEnd : LevelSystem.IBoardBuilderLink
    {
        public GameObject? AddBattleBoard(GameObject boardPrefab, SplineNode endNode) => BattleBoardManager.AddBattleBoard(boardPrefab, endNode);
    }
}
