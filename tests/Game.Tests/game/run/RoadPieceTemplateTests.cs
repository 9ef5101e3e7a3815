/*
 * Builds each road piece template from RoadPiecePrefabs in a running host and checks its
 * behaviour, contact triggers, looks and log, then checks what bomb and bridge buttons are tied
 * to. Those tests start a RunHost before creating anything, because its boot registers the
 * character and piece prefabs that the paths refer to. The gate sign tests only parse text and
 * need no host.
 */
using CollectSystem;
using Engine;
using ObstacleBehaviourSystem;
using ObstacleBehaviourSystem.ItemWithButton;
using RunnerSystem;
using Xunit;

namespace Game.Tests.Run;

public sealed class RoadPieceTemplateTests
{
    /// <summary>
    /// Pairs a template path with the behaviour type that must sit somewhere in that piece. A new
    /// template is covered by the test below only once it has a row here.
    /// </summary>
    public static TheoryData<string, Type> Pieces => new()
    {
        { RoadPiecePrefabs.GatePairPath, typeof(ItemDoorRedBlue) },
        { RoadPiecePrefabs.SpikesPath, typeof(DestructiveTriggerable) },
        { RoadPiecePrefabs.SawPath, typeof(DestructiveTriggerable) },
        { RoadPiecePrefabs.SlidingSawPath, typeof(MoveLeftRight) },
        { RoadPiecePrefabs.JawsPath, typeof(OneTimeTrap) },
        { RoadPiecePrefabs.HammersPath, typeof(DoubleSlamHammer) },
        { RoadPiecePrefabs.PendulumsPath, typeof(DoublePendulum) },
        { RoadPiecePrefabs.SwingingHammerPath, typeof(SelfSwing) },
        { RoadPiecePrefabs.SweeperPath, typeof(SelfRotate) },
        { RoadPiecePrefabs.CrusherPath, typeof(MoveUpDown) },
        { RoadPiecePrefabs.SpikedBallPath, typeof(ImmobileSphere) },
        { RoadPiecePrefabs.CannonPath, typeof(ObstacleGun) },
        { RoadPiecePrefabs.FallingBarPath, typeof(PerpendicularTrap) },
        { RoadPiecePrefabs.BoxingGlovePath, typeof(BoxingTrap) },
        { RoadPiecePrefabs.HolePath, typeof(EnableFallingTriggerable) },
        { RoadPiecePrefabs.EnemyPath, typeof(OneTimeDestroyEnemy) },
        { RoadPiecePrefabs.KeyPath, typeof(KeyTriggerable) },
        { RoadPiecePrefabs.AllyPath, typeof(AllyTriggerable) },
        { RoadPiecePrefabs.NeutralPath, typeof(NeutralCharacterSpawner) },
        { RoadPiecePrefabs.JumpPadPath, typeof(JumpBooster) },
        { RoadPiecePrefabs.StepPath, typeof(TriggerHeightChange) },
        { RoadPiecePrefabs.BombPath, typeof(TNTManager) },
        { RoadPiecePrefabs.BridgePath, typeof(BridgeWithButton) },
        { RoadPiecePrefabs.ModulePath, typeof(ModuleNormal) },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Every_piece_template_carries_its_behaviour_a_look_and_for_contacts_a_trigger(string path, Type behaviour)
    {
        using var run = RunHost.Start();
        using var log = Debug.Capture();
        var piece = RoadPiecePrefabs.Create(path)!;

        // Away from the crowd, which would set it off.
        piece.transform.position = new System.Numerics.Vector3(0f, 0f, -50f);
        // IsInstanceOfType also accepts a subclass, and the behaviour may be on a child rather
        // than on the root.
        Assert.Contains(piece.GetComponentsInChildren<Component>(true), behaviour.IsInstanceOfType);
        // The pattern also fails when the collider is missing, as null never matches it. A piece
        // without contacts passes the loop with nothing to check.
        foreach (var contact in piece.GetComponentsInChildren<ITriggerable>())
            Assert.True(((Component)contact).GetComponent<Collider>() is { isTrigger: true }, $"{contact} has no trigger");
        run.Host.Step(3);
        // Characters count as a look of their own, since a piece may show figures instead of a
        // MeshRenderer. Counting after the steps includes what appears in the first frames.
        Assert.True(piece.GetComponentsInChildren<MeshRenderer>().Length + piece.GetComponentsInChildren<CharacterSystem.Character>().Length > 0, "nothing to see");
        // Relies on the order of LogType: values from Error upward fail the test. The capture
        // began before Create, so errors logged while building the piece count too.
        Assert.DoesNotContain(log.Entries, e => e.Type >= LogType.Error);
    }

    [Fact]
    public void A_bomb_and_a_bridge_are_set_off_by_their_own_button()
    {
        using var run = RunHost.Start();
        var bomb = RoadPiecePrefabs.Create(RoadPiecePrefabs.BombPath)!;
        var bridge = RoadPiecePrefabs.Create(RoadPiecePrefabs.BridgePath)!;
        var tnt = bomb.GetComponent<TNTManager>()!.listTNT;
        // Compares as sequences, so the button must list the charges' objects in the same order as
        // listTNT. The bridge's button instead holds one entry, the bridge's root.
        Assert.Equal(tnt.Select(t => t.gameObject), bomb.GetComponentInChildren<ItemButton>()!.associatedObject);
        Assert.Equal([bridge], bridge.GetComponentInChildren<ItemButton>()!.associatedObject);
    }

    /// <summary>
    /// The operand carries no sign: "-5" parses to Subtract with 5, and ToString puts the sign
    /// back.
    /// </summary>
    [Theory]
    [InlineData("+10", ItemDoorCalculation.Plus, 10)]
    [InlineData("x3", ItemDoorCalculation.Multiply, 3)]
    [InlineData("-5", ItemDoorCalculation.Subtract, 5)]
    [InlineData("÷2", ItemDoorCalculation.Divide, 2)]
    public void A_gate_sign_reads_its_operation_and_operand(string text, ItemDoorCalculation kind, int number)
    {
        Assert.True(GateSign.TryParse(text, out var sign));
        Assert.Equal(new GateSign(kind, number), sign);
        Assert.Equal(text, sign.ToString());
    }

    /// <summary>
    /// Null must give false rather than throw. The others lack a number, sign it twice, use another
    /// symbol, hold a fraction, or exceed the int limit of 2,147,483,647.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("+")]
    [InlineData("x-3")]
    [InlineData("*3")]
    [InlineData("+1.5")]
    [InlineData("+99999999999")]
    public void Anything_else_is_not_a_gate_sign(string? text) => Assert.False(GateSign.TryParse(text, out _));
}
