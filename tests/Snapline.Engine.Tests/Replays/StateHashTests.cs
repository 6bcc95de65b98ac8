/*
 * Checks what moves the frame hash and the store hash, and what must leave them alone. Both
 * theories follow one path: take a hash, make the single change named by the case, take the hash
 * again and require a difference. The other two tests require equality, between two hosts built
 * alike and against a fixed number. `Build` supplies the same small tree of objects to every test
 * that hashes a frame.
 */
using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Replays;
using Snapline.Engine.Scenes;
using Snapline.Engine.Storage;

namespace Snapline.Engine.Tests.Replays;

// A replay finds where two runs part by the frame hash: whatever a player can see move must move it.
public sealed class StateHashTests
{
    [Theory]
    [InlineData("a root moved")]
    [InlineData("a child moved")]
    [InlineData("a grandchild moved")]
    [InlineData("a child turned")]
    [InlineData("a child turned half a turn")]
    [InlineData("a child scaled")]
    [InlineData("a child switched off")]
    [InlineData("a second root")]
    [InlineData("a root destroyed")]
    [InlineData("a frame of time")]
    [InlineData("another scene")]
    public void Each_change_play_can_see_changes_the_frame_hash_and_a_copy_hashes_as_the_scene_did(string change)
    {
        // "Other" is registered with the same `Build`, so after the load in the last case the
        // object names and local poses are the same as before. The hash has to tell the two scenes
        // apart by something else.
        using var host = new HeadlessHost();
        host.Platform.Scenes.Register("Other", scene => Build(scene));
        Build(host.Scene);
        host.Step();
        // The hash and the copy are taken at the same moment, before the change, so the copy can
        // later be held to `before`.
        var before = StateHash.Of(host.Platform);
        var copy = new StateSnapshot();
        copy.Take(host.Platform);
        var root = host.Scene.FindRoot("Root")!;
        var child = root.Transform.Children[0];
        var grandchild = child.Children[0];

        switch (change)
        {
            // The moves are a thousandth of a unit, so a hash that rounded poses coarsely would
            // fail here. Root, child and grandchild each have a case because a hash that stopped
            // at the roots, or one level down, would pass the first alone.
            case "a root moved":
                root.Transform.LocalPosition += new Vector3(0.001f, 0, 0);
                break;
            case "a child moved":
                child.LocalPosition += new Vector3(0, 0, 0.001f);
                break;
            case "a grandchild moved":
                grandchild.LocalPosition += new Vector3(0, 0.001f, 0);
                break;
            case "a child turned":
                child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f);
                break;
            case "a child turned half a turn":
                // Only the quaternion's w tells this from no turn: x, y and z stay as they were.
                child.LocalRotation = new Quaternion(0, 0, 0, -1);
                break;
            case "a child scaled":
                child.LocalScale = new Vector3(1, 1.001f, 1);
                break;
            case "a child switched off":
                child.SceneObject.Active = false;
                break;
            case "a second root":
                host.Scene.Batch(() => host.Scene.Create("Second"));
                break;
            case "a root destroyed":
                host.Scene.FindRoot("Other root")!.Destroy();
                break;
            case "a frame of time":
                host.Step();
                break;
            // Takes "another scene", the one case name without a label of its own.
            default:
                host.Platform.Scenes.LoadNow("Other");
                break;
        }

        Assert.NotEqual(before, StateHash.Of(host.Platform));

        // The copy keeps the state it was taken in; taken again, it hashes as the scene now does.
        Assert.Equal(before, copy.Hash());
        // The same snapshot object is filled a second time. After "a root destroyed" the scene
        // holds fewer objects than the first take did, so anything left over from that take would
        // make the two hashes differ.
        copy.Take(host.Platform);
        Assert.Equal(StateHash.Of(host.Platform), copy.Hash());
    }

    [Fact]
    public void The_same_scene_in_the_same_state_hashes_the_same()
    {
        // Two separate hosts, built and stepped alike, must agree. This fails if anything peculiar
        // to one instance, such as an object identity or a process-wide counter, gets into the
        // hash.
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        Build(a.Scene);
        Build(b.Scene);
        a.Step(3);
        b.Step(3);

        Assert.Equal(StateHash.Of(a.Platform), StateHash.Of(b.Platform));
    }

    // Recordings on disk hold these hashes: a change to what the hash folds in, or to its order, would
    // make every older file part from its first frame.
    [Fact]
    public void A_known_scene_hashes_to_the_value_older_recordings_hold()
    {
        // The expected number depends on every value set here, on the two steps and on the tree
        // from `Build`. Editing any of them can change the result though the hash itself is
        // untouched, so a failure means a broken hash only if this setup is as it was.
        using var host = new HeadlessHost();
        Build(host.Scene);
        var root = host.Scene.FindRoot("Root")!;
        root.Transform.LocalPosition = new Vector3(1.5f, -2f, 0.25f);
        var child = root.Transform.Children[0];
        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        child.LocalScale = new Vector3(2, 1, 1);
        child.Children[0].SceneObject.Active = false;
        host.Step(2);

        Assert.Equal(0x2D8909A1A9C39736UL, StateHash.Of(host.Platform));
    }

    [Theory]
    [InlineData("a key written")]
    [InlineData("a key's value")]
    [InlineData("a key set to 0 where it was missing")]
    [InlineData("a value held over the kept one")]
    [InlineData("a held value over a missing key")]
    public void Each_change_a_run_can_read_changes_the_store_hash(string change)
    {
        // The hash is asked for these two keys. "Level" is set to 3 before the first hash and
        // "Money" is left missing, which gives the cases below both a present and an absent key to
        // change.
        string[] keys = ["Level", "Money"];
        var kept = new MemoryPreferenceStore();
        var store = new SessionPreferenceStore(kept);
        store.Set("Level", 3);
        var before = StateHash.Of(store, keys);

        switch (change)
        {
            case "a key written":
                store.Set("Money", 5);
                break;
            case "a key's value":
                store.Set("Level", 4);
                break;
            // A missing key and a key holding 0 must hash apart; folding in only a number, with 0
            // for a missing key, would not show this change.
            case "a key set to 0 where it was missing":
                store.Set("Money", 0);
                break;
            // The held value is 3, the same as the one already set, so the number read stays the
            // same and only the holding can move the hash.
            case "a value held over the kept one":
                store.Hold("Level", 3);
                break;
            default:
                store.Hold("Money", 0);
                break;
        }

        Assert.NotEqual(before, StateHash.Of(store, keys));
    }

    /// <summary>
    /// "Child" must stay the first child of "Root" and "Grandchild" the first of "Child", since the
    /// tests reach them through `Children[0]`; the roots are looked up by name.
    /// </summary>
    private static void Build(Scene scene)
        => scene.Batch(() =>
        {
            var root = scene.Create("Root");
            var child = scene.Create("Child", root.Transform);
            scene.Create("Grandchild", child.Transform);
            scene.Create("Other root");
        });
}
