/*
 * Checks how local placement, parents and cached world values of Transform agree, and how
 * Instantiate copies a hierarchy. Many tests read a world value on purpose before they change
 * something, so that a stale cached result would be noticed. The chain test computes the expected
 * world values independently from the local ones, and the others use yaws of 90 degrees whose
 * results can be worked out by hand. Holder supplies the different kinds of fields for the cloning
 * test.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public sealed class TransformTests : HostTest
{
    [Fact]
    public void Reparenting_keeps_the_world_placement_unless_asked_not_to()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 5);
        parent.rotation = Rotation.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").transform;
        child.position = new Vector3(1, 2, 3);
        child.rotation = Rotation.Euler(0, 45, 0);

        // The parent is shifted, turned and scaled, so the local values have to be recomputed for
        // the child to stay where it is.
        child.SetParent(parent);
        AssertClose(new Vector3(1, 2, 3), child.position);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 45, 0), child.rotation) < 0.01f);
        AssertClose(Vector3.One, child.lossyScale);

        // With false the local values are kept and the world placement changes instead. Without a
        // parent the two are the same.
        child.SetParent(null, worldPositionStays: false);
        AssertClose(child.localPosition, child.position);
    }

    [Fact]
    public void A_yaw_of_90_degrees_turns_forward_into_right()
    {
        var t = new GameObject("t").transform;
        t.rotation = Rotation.Euler(0, 90, 0);
        AssertClose(Vector3.UnitX, t.forward);
        // The yaw that takes +Z to +X takes +X to -Z.
        AssertClose(-Vector3.UnitZ, t.right);
        AssertClose(new Vector3(0, 90, 0), t.eulerAngles);
    }

    [Fact]
    public void Moving_a_parent_moves_the_cached_world_position_of_its_children()
    {
        var parent = new GameObject("parent").transform;
        var child = new GameObject("child").transform;
        child.SetParent(parent);
        child.localPosition = new Vector3(0, 0, 1);
        // Reading here fills the cached world position. Without it the child would be computed for
        // the first time after the move, and the test would not see a stale value.
        _ = child.position;
        parent.position = new Vector3(5, 0, 0);
        AssertClose(new Vector3(5, 0, 1), child.position);
    }

    [Fact]
    public void Setting_a_parent_to_its_own_placement_again_keeps_its_children_where_they_are_and_a_later_change_still_reaches_them()
    {
        // A still crowd is turned to its heading in every step: the same value must not lose a later change below it.
        var parent = new GameObject("parent").transform;
        var child = new GameObject("child").transform;
        child.SetParent(parent);
        parent.localRotation = Rotation.Euler(0, 90, 0);
        child.localPosition = new Vector3(0, 0, 1);
        AssertClose(new Vector3(1, 0, 0), child.position);

        // These three assignments repeat the values already in force. The child has to stay at (1,
        // 0, 0), and the real changes afterwards still have to reach it.
        parent.localRotation = Rotation.Euler(0, 90, 0);
        parent.localPosition = Vector3.Zero;
        parent.localScale = Vector3.One;
        AssertClose(new Vector3(1, 0, 0), child.position);

        child.localPosition = new Vector3(0, 0, 2);
        // The local (0, 0, 2) is doubled to 4 and turned onto +X by the parent's yaw. Taking the
        // yaw away brings it back onto +Z.
        parent.localScale = new Vector3(2, 2, 2);
        AssertClose(new Vector3(4, 0, 0), child.position);
        parent.localRotation = Quaternion.Identity;
        AssertClose(new Vector3(0, 0, 4), child.position);
    }

    /// <summary>
    /// The pairs cover reading the last level, reading one halfway so that deeper ones are still
    /// out of date, and, with 3 and 0, reading above the change.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 0)]
    public void A_change_at_any_level_reaches_every_transform_below_whichever_was_read_in_between(int moved, int readBetween)
    {
        // A chain of four, each turned, shifted and grown a little, all read once so every world value is made.
        var chain = new Transform[4];
        for (var i = 0; i < chain.Length; i++)
        {
            chain[i] = new GameObject("level " + i).transform;
            if (i > 0)
                chain[i].SetParent(chain[i - 1], false);
            chain[i].localPosition = new Vector3(i, 1, 0);
            chain[i].localRotation = Rotation.Euler(0, 30 * i, 0);
            chain[i].localScale = new Vector3(1 + 0.5f * i);
        }

        _ = chain[3].position;
        chain[moved].localPosition += new Vector3(0, 0, 2);
        chain[moved].localRotation *= Rotation.Euler(0, 45, 0);
        chain[moved].localScale *= 2;
        // Brings one level up to date before the others are looked at. Levels below it must still
        // notice the change above them.
        _ = chain[readBetween].localToWorldMatrix;

        var world = Matrix4x4.Identity;
        var scale = Vector3.One;
        foreach (var t in chain)
        {
            // System.Numerics multiplies row vectors from the left, so the order is scale,
            // rotation, translation and then the parent's world matrix. Reversing it would apply
            // the parent first.
            world = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition) * world;
            scale *= t.localScale;
            AssertClose(world.Translation, t.position);
            AssertClose(scale, t.lossyScale);
        }
    }

    [Fact]
    public void A_child_moved_under_another_parent_takes_that_parent_s_placement_even_when_both_were_placed_as_often()
    {
        var first = new GameObject("first").transform;
        var second = new GameObject("second").transform;
        second.position = new Vector3(0, 0, 10);
        var child = new GameObject("child").transform;
        child.SetParent(first, false);
        // Both world values are read before the move, so the child holds a result made under
        // first. Its local position is zero, so afterwards it must stand exactly where second
        // does.
        _ = child.position;
        _ = second.position;

        child.SetParent(second, false);
        AssertClose(new Vector3(0, 0, 10), child.position);
    }

    [Fact]
    public void Instantiate_copies_authored_fields_and_maps_references_inside_the_clone()
    {
        var template = new GameObject("template");
        var holder = template.AddComponent<Holder>();
        var part = new GameObject("part");
        part.transform.SetParent(template.transform);
        // Target lies inside the copied hierarchy and must point to the clone's own part. Outside
        // refers to an object beyond it and must stay the same reference.
        holder.Target = part.transform;
        holder.Speed = 3;
        holder.Numbers.Add(1);
        holder.SetSecret(7);
        var outside = new GameObject("outside");
        holder.Outside = outside;

        var clone = EngineObject.Instantiate(holder, new Vector3(1, 0, 0), Quaternion.Identity);

        Assert.NotSame(holder, clone);
        Assert.Equal("template(Clone)", clone.name);
        Assert.Equal(3, clone.Speed);
        Assert.Equal([1], clone.Numbers);
        // The list has to be a copy: a shared one would let a change in the clone alter the
        // template.
        Assert.NotSame(holder.Numbers, clone.Numbers);
        Assert.Equal(7, clone.Secret);
        Assert.Equal(0, clone.Scratch);
        Assert.Same(clone.transform.GetChild(0), clone.Target);
        Assert.Same(outside, clone.Outside);
        Assert.Equal(1, clone.Awakes);
        AssertClose(new Vector3(1, 0, 0), clone.transform.position);
    }

    sealed class Holder : Component
    {
        public Transform? Target;
        public GameObject? Outside;
        public int Speed;
        public List<int> Numbers = new();
        public int Scratch;
        /// <summary>
        /// NonSerialized keeps the template's count out of the clone, so the expected 1 comes from
        /// the clone's own Awake alone.
        /// </summary>
        [NonSerialized]
        public int Awakes;

        /// <summary>
        /// The attribute is what makes a private field take part in the copy, so the 7 set on the
        /// template arrives in the clone.
        /// </summary>
        [SerializeField]
        int secret;

        public int Secret => secret;

        public void SetSecret(int v)
        {
            secret = v;
            Scratch = 0;
        }

        protected override void Awake()
        {
            Awakes++;
            Scratch = 0;
        }
    }

    static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
