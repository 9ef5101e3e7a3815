using System.Numerics;
using CharacterSystem;
using CollectSystem;
using Engine;
using Game.Visuals;
using ObstacleBehaviourSystem;
using ObstacleBehaviourSystem.ItemWithButton;

namespace RunnerSystem;

/// <summary>
/// The road's pieces, each its look, colliders and behaviour in one recipe: road modules, gate pairs,
/// traps, moving hazards, pick-ups, jump pads, height steps, bombs with their button and a bridge.
/// Every piece faces -Z (the runners come from there) with X across the road; the templates under
/// "Prefab/Road/" hold the common settings, the builders take the values a map gives.
/// </summary>
public static class RoadPiecePrefabs
{
    public const string Folder = "Prefab/Road";
    public const string GatePath = Folder + "/Gate";
    public const string GatePairPath = Folder + "/Gate Pair";
    public const string SpikesPath = Folder + "/Spikes";
    public const string SawPath = Folder + "/Saw";
    public const string SlidingSawPath = Folder + "/Sliding Saw";
    public const string JawsPath = Folder + "/Jaws";
    public const string HammersPath = Folder + "/Hammers";
    public const string PendulumsPath = Folder + "/Pendulums";
    public const string SwingingHammerPath = Folder + "/Swinging Hammer";
    public const string SweeperPath = Folder + "/Sweeper";
    public const string CrusherPath = Folder + "/Crusher";
    public const string SpikedBallPath = Folder + "/Spiked Ball";
    public const string CannonPath = Folder + "/Cannon";
    public const string FallingBarPath = Folder + "/Falling Bar";
    public const string BoxingGlovePath = Folder + "/Boxing Glove";
    public const string HolePath = Folder + "/Hole";
    public const string EnemyPath = Folder + "/Enemy";
    public const string KeyPath = Folder + "/Key";
    public const string AllyPath = Folder + "/Ally";
    public const string NeutralPath = Folder + "/Neutral";
    public const string JumpPadPath = Folder + "/Jump Pad";
    public const string StepPath = Folder + "/Step";
    public const string BombPath = Folder + "/Bomb";
    public const string BridgePath = Folder + "/Bridge";
    public const string ModulePath = Folder + "/Module";

    /// <summary>The width of the road's surface between its kerbs.</summary>
    public const float RoadWidth = 7f;

    /// <summary>The centre of the left and right lane, a gate's place.</summary>
    public const float LaneX = RoadWidth / 4f;

    const float DefaultModuleLength = 40f;
    const int CharacterMask = 1 << CharacterManager.CharacterLayer;

    static readonly (string path, Func<GameObject> build)[] Templates =
    [
        (ModulePath, () => Module(DefaultModuleLength, 0f).gameObject),
        (GatePath, () => Gate(ItemDoorCalculation.Plus, 10).gameObject),
        (GatePairPath, () => GatePair(new GateSign(ItemDoorCalculation.Plus, 10), new GateSign(ItemDoorCalculation.Subtract, 5))),
        (SpikesPath, () => Spikes()),
        (SawPath, Saw),
        (SlidingSawPath, SlidingSaw),
        (JawsPath, Jaws),
        (HammersPath, Hammers),
        (PendulumsPath, Pendulums),
        (SwingingHammerPath, SwingingHammer),
        (SweeperPath, Sweeper),
        (CrusherPath, Crusher),
        (SpikedBallPath, SpikedBall),
        (CannonPath, Cannon),
        (FallingBarPath, FallingBar),
        (BoxingGlovePath, BoxingGlove),
        (HolePath, Hole),
        (EnemyPath, () => Enemy(CharacterType.Melee).gameObject),
        (KeyPath, Key),
        (AllyPath, () => Ally(CharacterType.Melee, 1).gameObject),
        (NeutralPath, () => Neutral(0.5f)),
        (JumpPadPath, JumpPad),
        (StepPath, () => Step(1f, 10f)),
        (BombPath, () => Bomb(-8f, -LaneX)),
        (BridgePath, () => Bridge(-8f, LaneX)),
    ];

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register()
    {
        Layers.Define(CharacterManager.CharacterLayer, CharacterManager.CharacterLayerName);
        foreach (var (path, build) in Templates)
            Resources.RegisterTemplate(path, build);
    }

    /// <summary>A new copy of the template at <paramref name="path"/>, or null (logged) when there is none.</summary>
    public static GameObject? Create(string path)
    {
        var template = Resources.Load<GameObject>(path);
        if (template != null)
            return EngineObject.Instantiate(template);
        Debug.LogError("No road piece \"" + path + "\"");
        return null;
    }

    /// <summary>
    /// A road module <paramref name="length"/> long along its local +Z, paved and on grass, that bends
    /// by <paramref name="turn"/> degrees (to the right when positive) over its second half.
    /// </summary>
    public static ModuleNormal Module(float length, float turn)
    {
        var root = new GameObject("Module");
        var module = root.AddComponent<ModuleNormal>();
        var path = new GameObject("Running Path");
        path.transform.SetParent(root.transform, false);
        var spline = path.AddComponent<SplineComputer>();
        var half = new Vector3(0f, 0f, length / 2f);
        var end = Vector3.Transform(half, Rotation.Euler(0f, turn, 0f)) + half;
        spline.SetPoints([Vector3.Zero, half, end], Vector3.UnitY);
        RoadVisuals.Pave(spline, RoadWidth);
        var ground = RoadVisuals.Ground(length, RoadWidth);
        ground.transform.SetParent(root.transform, false);
        module.runningPath = path;
        module.startNode = Node("Start Node", root.transform, Vector3.Zero, 0f, spline, 0);
        module.endNode = Node("End Node", root.transform, end, turn, spline, 2);
        return module;
    }

    /// <summary>A gate of the given sign and operand; added characters are of <paramref name="type"/>.</summary>
    public static ItemDoorRedBlue Gate(ItemDoorCalculation kind, int number, CharacterType type = CharacterType.Melee)
    {
        var gain = kind is ItemDoorCalculation.Plus or ItemDoorCalculation.Multiply;
        var look = GateVisuals.Build(string.Empty, gain, LaneX * 2f - 0.2f);
        Trigger(look, new Vector3(LaneX * 2f, 2.6f, 0.4f), new Vector3(0f, 1.3f, 0f));
        var gate = look.AddComponent<ItemDoorRedBlue>();
        gate.doorVisual = look;
        gate.textNumber = look.transform.Find("Label")!.GetComponent<GlyphLabel>();
        gate.itemDoorCalculation = kind;
        gate.number = number;
        gate.characterType = type;
        var sparkle = ParticleBursts.Burst("Sparkle", look.transform, new Vector3(0f, 1.3f, -0.2f), new BurstLook(1f, 0, 0.9f, 1.2f, 0.12f, Color.white, GateVisuals.GainColor, -0.1f, radius: 1.3f, upward: 0.9f));
        sparkle.loop = true;
        sparkle.playOnAwake = true;
        sparkle.rateOverTime = 14f;
        gate.vfxObject = sparkle.gameObject;
        return gate;
    }

    /// <summary>Two gates across the road, each the other's partner, so the crowd takes exactly one.</summary>
    public static GameObject GatePair(GateSign left, GateSign right, CharacterType type = CharacterType.Melee)
    {
        var root = new GameObject("Gate Pair");
        var l = Gate(left.kind, left.number, type);
        var r = Gate(right.kind, right.number, type);
        l.transform.SetParent(root.transform, false);
        r.transform.SetParent(root.transform, false);
        l.transform.localPosition = new Vector3(-LaneX, 0f, 0f);
        r.transform.localPosition = new Vector3(LaneX, 0f, 0f);
        l.nextDoor = r;
        r.nextDoor = l;
        return root;
    }

    /// <summary>A plate of spikes over one lane, clear of the kerb even where the road bends: every character that runs over it dies.</summary>
    public static GameObject Spikes(float width = RoadWidth / 2f - 0.2f)
    {
        var root = TrapVisuals.Spikes(width, 1.4f);
        Killer(root, new Vector3(width - 0.2f, 0.6f, 1.2f), new Vector3(0f, 0.3f, 0f));
        return root;
    }

    /// <summary>A saw standing in a slot along the road: a thin deadly line to steer round.</summary>
    public static GameObject Saw()
    {
        var root = TrapVisuals.Saw(0.9f);
        Killer(root, new Vector3(0.5f, 1.4f, 2f), new Vector3(0f, 0.7f, 0f));
        return root;
    }

    /// <summary>A saw facing the runners that shuttles from one side of the road to the other.</summary>
    public static GameObject SlidingSaw()
    {
        var root = new GameObject("Sliding Saw");
        var mover = VisualObjects.Pivot("Mover", root.transform, Vector3.Zero);
        var saw = Saw();
        saw.transform.SetParent(mover.transform, false);
        saw.transform.localRotation = Rotation.Euler(0f, 90f, 0f);
        var move = root.AddComponent<MoveLeftRight>();
        move.moveObject = mover.transform;
        move.endValues = [-LaneX - 0.6f, LaneX + 0.6f];
        move.moveDuration = 1.1f;
        return root;
    }

    /// <summary>Snapping jaws in one lane: they catch the first character and lie shut.</summary>
    public static GameObject Jaws()
    {
        var root = TrapVisuals.Jaws(1.8f);
        Trigger(root, new Vector3(1.6f, 1f, 1f), new Vector3(0f, 0.5f, 0f));
        var jaws = root.AddComponent<OneTimeTrap>();
        jaws.leftTrap = root.transform.Find("Left");
        jaws.rightTrap = root.transform.Find("Right");
        jaws.trapActivatedAngle = new Vector3(0f, 0f, 75f);
        return root;
    }

    /// <summary>Two hammers, one per lane, that rise and slam down in turn; a hammer that is down kills.</summary>
    public static GameObject Hammers()
    {
        var root = new GameObject("Hammers");
        var slam = root.AddComponent<DoubleSlamHammer>();
        slam.hammer = HangInLanes(root, () => TrapVisuals.Hammer(LaneX * 2f, 3.6f), new Vector3(1.6f, 0.9f, 0.9f), -2.85f);
        slam.hammerUpRotation = [-80f, 80f];
        slam.slamDuration = 0.45f;
        return root;
    }

    /// <summary>Two spiked balls, one per lane, that swing out in turn to opposite sides.</summary>
    public static GameObject Pendulums()
    {
        var root = new GameObject("Pendulums");
        var swing = root.AddComponent<DoublePendulum>();
        swing.pendulums = HangInLanes(root, () => TrapVisuals.Pendulum(LaneX * 2f, 3.6f), new Vector3(1.1f), -2.7f);
        swing.swingDuration = 0.6f;
        swing.pendulumUpZAngle = 80f;
        return root;
    }

    /// <summary>One big hammer over the whole road, swinging from side to side.</summary>
    public static GameObject SwingingHammer()
    {
        var root = TrapVisuals.Hammer(RoadWidth + 0.6f, 4.2f);
        var pivot = root.transform.Find("Pivot")!;
        Killer(pivot.gameObject, new Vector3(1.6f, 0.9f, 0.9f), new Vector3(0f, -3.45f, 0f), "Head Killer");
        var swing = pivot.gameObject.AddComponent<SelfSwing>();
        swing.swingVector = Vector3.UnitZ;
        swing.minAngle = -55f;
        swing.maxAngle = 55f;
        swing.secondPerSwing = 1f;
        return root;
    }

    /// <summary>A bar that sweeps slowly round a post in the middle of the road.</summary>
    public static GameObject Sweeper()
    {
        // Shorter than the road is wide: the kerbs are the safe line.
        const float length = RoadWidth - 2f;
        var root = TrapVisuals.Sweeper(length);
        var bar = root.transform.Find("Bar")!;
        Killer(bar.gameObject, new Vector3(length, 0.6f, 0.4f), new Vector3(0f, 0.55f, 0f));
        var rotate = bar.gameObject.AddComponent<SelfRotate>();
        rotate.swingVector = Vector3.UnitY;
        rotate.secondPerSwing = 3.2f;
        return root;
    }

    /// <summary>A block that rises and crushes down in one lane.</summary>
    public static GameObject Crusher()
    {
        var root = TrapVisuals.Crusher(LaneX * 2f, 3.4f);
        var block = root.transform.Find("Block")!;
        Killer(block.gameObject, new Vector3(LaneX * 2f - 0.6f, 0.6f, 1.1f), new Vector3(0f, 0.3f, 0f));
        var move = root.AddComponent<MoveUpDown>();
        move.objectToMove = block;
        move.endValues = [2.2f, 0f];
        move.moveDuration = 0.7f;
        return root;
    }

    /// <summary>A spiked ball that pulls its spikes in for a moment, then pushes them out.</summary>
    public static GameObject SpikedBall()
    {
        var root = TrapVisuals.SpikedBall(1.6f);
        var damage = Killer(root, new Vector3(2.2f, 1.6f, 2.2f), new Vector3(0f, 0.85f, 0f), "Spike Damage");
        var sphere = root.AddComponent<ImmobileSphere>();
        sphere.spike = root.transform.Find("Spikes");
        sphere.spikeDamage = damage;
        sphere.spikeInDuration = 0.3f;
        sphere.spikeOutDuration = 0.15f;
        return root;
    }

    /// <summary>A cannon at the road's right side that fires across it again and again.</summary>
    public static GameObject Cannon()
    {
        var cannon = TrapVisuals.Cannon();
        var root = Beside("Cannon", cannon, new Vector3(RoadWidth / 2f + 0.8f, 0f, 0f));
        cannon.transform.localRotation = Rotation.Euler(0f, -90f, 0f);
        var bullet = cannon.transform.Find("Bullet")!;
        Killer(bullet.gameObject, new Vector3(0.6f, 1.4f, 0.6f), new Vector3(0f, -0.2f, 0f));
        var gun = cannon.AddComponent<ObstacleGun>();
        gun.bullet = bullet;
        gun.bulletZDestination = RoadWidth + 1.6f;
        gun.fireDuration = 1.3f;
        return root;
    }

    /// <summary>A striped bar at the left edge that falls across the left lane when a character comes near, and stays down.</summary>
    public static GameObject FallingBar()
    {
        var look = TrapVisuals.FallingBar(RoadWidth / 2f);
        var root = Beside("Falling Bar", look, new Vector3(-RoadWidth / 2f - 0.3f, 0f, 1.5f));
        var bar = look.transform.Find("Bar")!;
        Killer(bar.gameObject, new Vector3(0.5f, RoadWidth / 2f, 0.5f), new Vector3(0f, RoadWidth / 4f, 0f));
        Trigger(root, new Vector3(RoadWidth / 2f, 1.5f, 0.6f), new Vector3(-LaneX, 0.75f, 0f));
        var trap = root.AddComponent<PerpendicularTrap>();
        trap.trap = bar;
        trap.zRotationWhenFall = -90f;
        trap.fallDuration = 0.35f;
        return root;
    }

    /// <summary>A boxing glove at the left edge that punches across to the road's centre (world X 0) at the first contact.</summary>
    public static GameObject BoxingGlove()
    {
        var look = TrapVisuals.BoxingGlove();
        var root = Beside("Boxing Glove", look, new Vector3(-RoadWidth / 2f - 1f, 0f, 2f));
        var glove = look.transform.Find("Glove")!;
        Killer(glove.gameObject, new Vector3(1f, 1f, 1f), Vector3.Zero);
        Trigger(root, new Vector3(RoadWidth, 1.5f, 0.6f), new Vector3(0f, 0.75f, 0f));
        var trap = root.AddComponent<BoxingTrap>();
        trap.boxing = glove;
        trap.spring = look.transform.Find("Spring");
        trap.boxingDestination = 0f;
        trap.springScale = RoadWidth / 2f + 1f;
        trap.springDuration = 0.25f;
        return root;
    }

    /// <summary>A hole in one lane: a free character that runs onto it falls.</summary>
    public static GameObject Hole()
    {
        var root = PickupVisuals.Hole(RoadWidth / 2f - 0.4f, 2.4f);
        Trigger(root, new Vector3(RoadWidth / 2f - 0.8f, 1f, 2f), new Vector3(0f, 0.5f, 0f));
        root.AddComponent<EnableFallingTriggerable>();
        return root;
    }

    /// <summary>An enemy waiting on the road: it takes the first free character that reaches it, and both fall.</summary>
    public static OneTimeDestroyEnemy Enemy(CharacterType type)
    {
        var root = new GameObject("Enemy");
        Trigger(root, new Vector3(1.4f, 1.5f, 1.4f), new Vector3(0f, 0.75f, 0f));
        var figure = Scenery(EngineObject.Instantiate(CharacterPrefabs.Load(type, true), root.transform));
        figure.transform.localRotation = Rotation.Euler(0f, 180f, 0f);
        var enemy = root.AddComponent<OneTimeDestroyEnemy>();
        enemy.enemy = figure.transform;
        return enemy;
    }

    /// <summary>A golden key: the first to touch it collects it.</summary>
    public static GameObject Key()
    {
        var root = PickupVisuals.Key();
        Trigger(root, new Vector3(1.6f, 2f, 1.2f), new Vector3(0f, 1f, 0f));
        var key = root.AddComponent<KeyTriggerable>();
        key.key = root.transform.Find("Key Figure")!.gameObject;
        key.collectVfx = ParticleBursts.Burst("Collect Vfx", root.transform, new Vector3(0f, 1f, 0f), new BurstLook(0.5f, 24, 0.7f, 4f, 0.2f, CharacterPalette.Gold, Color.white, 0.4f, radius: 0.3f, upward: 0.7f));
        var spin = key.key.AddComponent<SelfRotate>();
        spin.swingVector = Vector3.UnitY;
        spin.secondPerSwing = 2f;
        return root;
    }

    /// <summary>A figure of that kind and level waiting to join the first crowd that reaches it.</summary>
    public static AllyTriggerable Ally(CharacterType type, int level)
    {
        var root = new GameObject("Ally");
        Trigger(root, new Vector3(1.4f, 1.5f, 1.4f), new Vector3(0f, 0.75f, 0f));
        var ally = root.AddComponent<AllyTriggerable>();
        ally.characterType = type;
        ally.characterLevel = level;
        ally.listCharacter.Add(CharacterPrefabs.Load(CharacterType.Melee));
        ally.listCharacter.Add(CharacterPrefabs.Load(CharacterType.Range));
        return ally;
    }

    /// <summary>A spot that shows a waiting enemy with the chance <paramref name="enemyChance"/> (0 to 1), an ally otherwise.</summary>
    public static GameObject Neutral(float enemyChance)
    {
        var root = new GameObject("Neutral");
        var ally = Ally(CharacterType.Melee, 1);
        var enemy = Enemy(CharacterType.Melee);
        ally.transform.SetParent(root.transform, false);
        enemy.transform.SetParent(root.transform, false);
        var spawner = root.AddComponent<NeutralCharacterSpawner>();
        spawner.allySpawner = ally.gameObject;
        spawner.enemySpawner = enemy.gameObject;
        var chance = Math.Clamp(enemyChance, 0f, 1f);
        spawner.percents = [chance, 1f - chance];
        return root;
    }

    /// <summary>A pad that throws every character that touches it up in a hop.</summary>
    public static GameObject JumpPad()
    {
        var root = PickupVisuals.JumpPad(RoadWidth / 2f - 0.6f);
        Trigger(root, new Vector3(RoadWidth / 2f - 1f, 1f, 1.6f), new Vector3(0f, 0.5f, 0f));
        var pad = root.AddComponent<JumpBooster>();
        pad.jumpHeight = 2.2f;
        pad.jumpDuration = 0.7f;
        return root;
    }

    /// <summary>A platform <paramref name="height"/> high and <paramref name="length"/> long: the crowd jumps up at its start and down at its end.</summary>
    public static GameObject Step(float height, float length)
    {
        var root = PickupVisuals.Platform(RoadWidth, length, height);
        HeightChange(root, "Step Up", 0f, height);
        HeightChange(root, "Step Down", length, -height);
        return root;
    }

    /// <summary>
    /// Bombs across one lane, hidden under the road until their floor button (at <paramref name="buttonAt"/>
    /// along the road and <paramref name="buttonX"/> across, from this piece) is pressed; then the first
    /// character to reach them sets them all off.
    /// </summary>
    public static GameObject Bomb(float buttonAt, float buttonX)
    {
        var root = new GameObject("Bomb");
        Trigger(root, new Vector3(RoadWidth / 2f, 1.5f, 0.8f), new Vector3(0f, 0.75f, -0.8f));
        var group = root.AddComponent<TNTManager>();
        var button = Button(root.transform, new Vector3(buttonX, 0f, buttonAt));
        foreach (var x in new[] { -0.9f, 0.9f })
        {
            var look = TrapVisuals.Bomb();
            look.transform.SetParent(root.transform, false);
            look.transform.localPosition = new Vector3(x, 0f, 0f);
            var bomb = look.AddComponent<TNT>();
            bomb.heightHidden = -1.8f;
            bomb.heightShown = 0f;
            bomb.affectRadius = 1.6f;
            bomb.layerAffect = CharacterMask;
            bomb.explosionVfx = ParticleBursts.Burst("Explosion Vfx", root.transform, new Vector3(x, 0.8f, 0f), new BurstLook(0.8f, 60, 0.8f, 7f, 0.45f, Color.FromHex("#FF7A1A"), Color.FromHex("#FFE066"), 0.3f, radius: 0.6f, upward: 0.5f));
            group.listTNT.Add(bomb);
            button.associatedObject.Add(look);
        }

        return root;
    }

    /// <summary>
    /// Water across the road that kills; its floor button (at <paramref name="buttonAt"/>,
    /// <paramref name="buttonX"/> from this piece) lowers a plank over the middle, which then is the
    /// only way over.
    /// </summary>
    public static GameObject Bridge(float buttonAt, float buttonX)
    {
        const float depth = 3f;
        const float plankWidth = 3f;
        var root = PickupVisuals.Gap(RoadWidth, depth, plankWidth);
        var bridge = root.AddComponent<BridgeWithButton>();
        var open = Killer(new GameObject("Open Water"), new Vector3(RoadWidth, 1f, depth - 0.6f), new Vector3(0f, 0.5f, 0f));
        open.transform.SetParent(root.transform, false);
        bridge.triggerDeathNotActivated.Add(open);
        var side = (RoadWidth - plankWidth) / 2f;
        foreach (var x in new[] { -1f, 1f })
        {
            var edge = Killer(new GameObject("Water Beside"), new Vector3(side - 0.2f, 1f, depth - 0.6f), new Vector3(0f, 0.5f, 0f));
            edge.transform.SetParent(root.transform, false);
            edge.transform.localPosition = new Vector3(x * ((plankWidth + side) / 2f), 0f, 0f);
            bridge.triggerDeathActivated.Add(edge);
        }

        var plank = root.transform.Find("Plank")!;
        plank.localRotation = Rotation.Euler(-80f, 0f, 0f);
        bridge.bridges.Add(plank);
        bridge.rotationActivated = 0f;
        bridge.appearDuration = 0.4f;
        Button(root.transform, new Vector3(buttonX, 0f, buttonAt)).associatedObject.Add(root);
        return root;
    }

    /// <summary>Turns a figure into scenery: none of its colliders touches the road's pieces.</summary>
    static T Scenery<T>(T figure)
        where T : Component
    {
        foreach (var c in figure.GetComponentsInChildren<Collider>())
            c.enabled = false;
        return figure;
    }

    /// <summary>A hanging hazard over each lane, left first, with a killing box on its head; their pivots.</summary>
    static List<Transform> HangInLanes(GameObject root, Func<GameObject> look, Vector3 headSize, float headY)
    {
        var pivots = new List<Transform>();
        foreach (var side in new[] { -1f, 1f })
        {
            var hung = look();
            hung.transform.SetParent(root.transform, false);
            hung.transform.localPosition = new Vector3(side * LaneX, 0f, 0f);
            var pivot = hung.transform.Find("Pivot")!;
            Killer(pivot.gameObject, headSize, new Vector3(0f, headY, 0f), "Head Killer");
            pivots.Add(pivot);
        }

        return pivots;
    }

    /// <summary>A piece whose look stands at <paramref name="at"/> from its root, off the road's centre line.</summary>
    static GameObject Beside(string name, GameObject look, Vector3 at)
    {
        var root = new GameObject(name);
        look.transform.SetParent(root.transform, false);
        look.transform.localPosition = at;
        return root;
    }

    static ItemButton Button(Transform parent, Vector3 at)
    {
        var look = PickupVisuals.Button();
        look.transform.SetParent(parent, false);
        look.transform.localPosition = at;
        Trigger(look, new Vector3(1.5f, 1f, 1.5f), new Vector3(0f, 0.5f, 0f));
        var button = look.AddComponent<ItemButton>();
        button.layerMask = CharacterMask;
        button.button = look.transform.Find("Cap");
        button.heightButtonPressed = -0.12f;
        return button;
    }

    static void HeightChange(GameObject platform, string name, float z, float offset)
    {
        var go = new GameObject(name);
        go.transform.SetParent(platform.transform, false);
        go.transform.localPosition = new Vector3(0f, 0f, z);
        Trigger(go, new Vector3(RoadWidth, 2f, 0.5f), new Vector3(0f, 1f, 0f));
        var step = go.AddComponent<TriggerHeightChange>();
        step.heightOffset = offset;
        step.durationToReachThatHeight = 0.5f;
    }

    static SplineNode Node(string name, Transform parent, Vector3 position, float yaw, SplineComputer spline, int point)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localRotation = Rotation.Euler(0f, yaw, 0f);
        var node = go.AddComponent<SplineNode>();
        node.AddConnection(spline, point);
        return node;
    }

    static BoxCollider Trigger(GameObject go, Vector3 size, Vector3 center)
    {
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        box.center = center;
        return box;
    }

    /// <summary>A killing trigger on the object (or a child named <paramref name="name"/>), which it returns.</summary>
    static GameObject Killer(GameObject on, Vector3 size, Vector3 center, string? name = null)
    {
        var go = on;
        if (name != null)
        {
            go = new GameObject(name);
            go.transform.SetParent(on.transform, false);
        }

        Trigger(go, size, center);
        go.AddComponent<DestructiveTriggerable>();
        return go;
    }
}

/// <summary>A gate's operation and operand, as a map gives it ("x3" is Multiply 3).</summary>
public readonly record struct GateSign(ItemDoorCalculation kind, int number)
{
    /// <summary>Reads a sign followed by a whole number ("+10", "x2", "-5", "÷3"); false for anything else.</summary>
    public static bool TryParse(string? text, out GateSign sign)
    {
        sign = default;
        if (string.IsNullOrEmpty(text) || text.Length < 2)
            return false;
        ItemDoorCalculation? kind = text[0] switch
        {
            '+' => ItemDoorCalculation.Plus,
            'x' or 'X' => ItemDoorCalculation.Multiply,
            '-' => ItemDoorCalculation.Subtract,
            '÷' or '/' => ItemDoorCalculation.Divide,
            _ => null,
        };
        if (kind == null || !int.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
            return false;
        sign = new GateSign(kind.Value, number);
        return true;
    }

    public override string ToString() => ItemDoorCalculationExtension.ToString(kind) + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
