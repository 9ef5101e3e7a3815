/*
 * Checks that a follower skeleton copies the pose of a source skeleton, bone by bone, with
 * optional offsets. Rigs registers a scene with both skeletons and boots it; a test then poses the
 * source bones, steps the host once so the copy happens, and compares the follower's transforms.
 * Bones are paired by an equal id, not by name or place in the hierarchy. The last test builds its
 * own scene to show what a repeated id does.
 */
using System.Numerics;
using Engine;
using Tavric.SkeletonMotionCopy;
using Xunit;

namespace Game.Tests.Characters;

public class SkeletonMotionCopyTests
{
    /// <summary>
    /// The ids only have to match between the two lists. Tail is given to the follower alone, which
    /// makes it the bone without a partner.
    /// </summary>
    const int Hips = 11;
    const int Spine = 22;
    const int Tail = 33;

    sealed class Rigs : IDisposable
    {
        public readonly EngineHost Host;
        public SkeletonMotionSource Source = null!;
        public SkeletonMotionFollower Follower = null!;
        public Transform SourceRoot = null!, SourceSpine = null!, FollowRoot = null!, FollowSpine = null!, FollowTail = null!;

        /// <summary>
        /// The author callback runs after the default data is set and while both objects are still
        /// inactive, so its offsets are in place when the follower wakes.
        /// </summary>
        public Rigs(Action<SkeletonMotionFollower>? author = null)
        {
            SceneManager.RegisterScene("Skeleton Copy Scene", () =>
            {
                // Authored inactive, as a template is, so the components wake with their data in place.
                var source = new GameObject("Source");
                source.SetActive(false);
                SourceRoot = Bone("Hips", source.transform);
                SourceSpine = Bone("Spine", SourceRoot);
                Source = source.AddComponent<SkeletonMotionSource>();
                Source.rootBone = SourceRoot;
                Source.listBoneData.Add(new BoneData { hashStandardName = Hips, boneTransform = SourceRoot });
                Source.listBoneData.Add(new BoneData { hashStandardName = Spine, boneTransform = SourceSpine });

                var follow = new GameObject("Follower");
                follow.SetActive(false);
                // Standing apart from the source makes a mix-up of world and local root positions
                // visible.
                follow.transform.position = new Vector3(5f, 0f, 0f);
                follow.AddComponent<Animator>();
                FollowRoot = Bone("Hips", follow.transform);
                FollowSpine = Bone("Spine", FollowRoot);
                FollowTail = Bone("Tail", FollowRoot);
                Follower = follow.AddComponent<SkeletonMotionFollower>();
                Follower.motionSource = Source;
                Follower.listBoneData.Add(new BoneDataWithOffset { hashStandardName = Hips, boneTransform = FollowRoot });
                Follower.listBoneData.Add(new BoneDataWithOffset { hashStandardName = Spine, boneTransform = FollowSpine });
                Follower.listBoneData.Add(new BoneDataWithOffset { hashStandardName = Tail, boneTransform = FollowTail });
                Follower.rootBoneData = new RootBoneDataWithOffset { transform = FollowRoot, offsetScale = Vector3.One };
                author?.Invoke(Follower);
                // The source goes first, so its bone data is set up before the follower wakes and
                // looks for partners.
                source.SetActive(true);
                follow.SetActive(true);
            });
            Host = EngineHost.CreateHeadless(GameHost.Options with { HookFilter = _ => false });
            // The scene callback runs here and fills the fields declared with null above, so they
            // are usable once the constructor returns.
            Host.Boot("Skeleton Copy Scene");
        }

        /// <summary>
        /// Angles are in degrees and everything is local to the parent bone. The follower only
        /// shows the new pose after the host has stepped.
        /// </summary>
        public void Pose(float hipsYaw, float spineBend, Vector3 hipsAt)
        {
            SourceRoot.localRotation = Rotation.Euler(0f, hipsYaw, 0f);
            SourceRoot.localPosition = hipsAt;
            SourceSpine.localRotation = Rotation.Euler(spineBend, 0f, 0f);
        }

        public void Dispose() => Host.Dispose();

        static Transform Bone(string name, Transform parent)
        {
            var bone = new GameObject(name);
            bone.transform.SetParent(parent, false);
            bone.transform.localPosition = new Vector3(0f, 1f, 0f);
            return bone.transform;
        }
    }

    [Fact]
    public void Without_offsets_the_follower_takes_the_sources_pose_and_root_position()
    {
        using var rigs = new Rigs();
        rigs.Pose(40f, -25f, new Vector3(0.5f, 1.2f, -0.3f));

        rigs.Host.Step();

        AssertSame(rigs.SourceRoot.rotation, rigs.FollowRoot.rotation);
        AssertSame(rigs.SourceSpine.rotation, rigs.FollowSpine.rotation);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 1.2f, -0.3f), rigs.FollowRoot.localPosition) < 1e-5f);
        // An Animator left running on the same object could write to these bones as well and fight
        // with the copied pose.
        Assert.False(rigs.Follower.GetComponent<Animator>()!.enabled);
    }

    [Fact]
    public void A_bone_the_source_lacks_is_left_alone_without_complaint()
    {
        // Capture starts before the rigs are built, so a complaint made while the follower wakes
        // and pairs its bones is caught too.
        using var log = Debug.Capture();
        using var rigs = new Rigs();
        var tailBefore = rigs.FollowTail.localRotation;
        rigs.Pose(90f, 10f, Vector3.Zero);

        rigs.Host.Step();

        // The follower lists three bones, but only Hips and Spine have a partner in the source, so
        // Tail gets no pair.
        Assert.Equal(2, rigs.Follower.BindBoneData.Count);
        Assert.Equal(tailBefore, rigs.FollowTail.localRotation);
        Assert.False(log.Contains(LogType.Error, string.Empty));
    }

    [Fact]
    public void Offsets_turn_each_bone_and_move_turn_and_scale_the_root()
    {
        using var rigs = new Rigs(f =>
        {
            f.listBoneData[1].offsetRotation = new Vector3(0f, 0f, 30f);
            // The root offsets apply in the order move, turn, scale: (0, 1, 0) plus (0, 0, 1)
            // gives (0, 1, 1) before the turn. Scaling before the turn would end at (1, 3, 0)
            // instead of (2, 3, 0).
            f.rootBoneData.offsetPosition = new Vector3(0f, 0f, 1f);
            f.rootBoneData.offsetRotation = new Vector3(0f, 90f, 0f);
            f.rootBoneData.offsetScale = new Vector3(2f, 3f, 1f);
        });
        rigs.Pose(0f, 20f, new Vector3(0f, 1f, 0f));

        rigs.Host.Step();

        // The offset multiplies from the right, so it turns the bone about its own axes after the
        // source's rotation. World rotations are compared, so the extra 90 degrees on the root
        // must not leak into the spine.
        AssertSame(rigs.SourceSpine.rotation * Rotation.Euler(0f, 0f, 30f), rigs.FollowSpine.rotation);

        // (0, 1, 1) turned a quarter about Y is (1, 1, 0), then scaled per axis.
        Assert.True(Vector3.Distance(new Vector3(2f, 3f, 0f), rigs.FollowRoot.localPosition) < 1e-4f);
    }

    [Fact]
    public void Dropping_the_source_clears_the_pairs_and_keeps_the_last_pose()
    {
        using var rigs = new Rigs();
        rigs.Pose(30f, 15f, Vector3.UnitX);
        rigs.Host.Step();
        var held = rigs.FollowSpine.rotation;

        rigs.Follower.SetMotionSourceAndUpdateData(null);
        // Moves the source to a clearly different pose, so a follower that was still paired would
        // give itself away on the next step.
        rigs.Pose(-60f, -40f, Vector3.UnitZ);
        rigs.Host.Step();

        Assert.Empty(rigs.Follower.BindBoneData);
        AssertSame(held, rigs.FollowSpine.rotation);
        Assert.Equal(Vector3.UnitX, rigs.FollowRoot.localPosition);
    }

    [Fact]
    public void Two_source_bones_with_one_id_are_a_rigging_error()
    {
        SceneManager.RegisterScene("Duplicate Bone Scene", () =>
        {
            var source = new GameObject("Source").AddComponent<SkeletonMotionSource>();
            // Switched off while its list is filled, so the bones are read only when it is
            // switched on again below.
            source.gameObject.SetActive(false);
            source.listBoneData.Add(new BoneData { hashStandardName = Hips, boneTransform = source.transform });
            source.listBoneData.Add(new BoneData { hashStandardName = Hips, boneTransform = source.transform });
            using var log = Debug.Capture();
            // The second entry repeats the first one's id, so building the lookup fails here. The
            // exception ends up in the log, which lets the callback go on to the check.
            source.gameObject.SetActive(true);
            Assert.True(log.Contains(LogType.Exception, "same key"));
        });
        using var host = EngineHost.CreateHeadless(GameHost.Options with { HookFilter = _ => false });
        host.Boot("Duplicate Bone Scene");
    }

    static void AssertSame(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"{expected} vs {actual}");
}
