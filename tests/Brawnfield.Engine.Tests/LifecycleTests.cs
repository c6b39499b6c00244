/*
 * Checks the order in which the engine calls a behaviour's lifecycle steps, and how hiding,
 * destroying, failing steps, object lookup, resource templates and parent transforms behave. A
 * test creates a TestEngine, fills a scene through Load or during play, and advances frames with
 * Step. Recorder components append their steps to a journal list that the test compares with the
 * expected sequence. GameObjects here are built without naming an engine, so the TestEngine has to
 * come first.
 */
using Brawnfield.Engine;

namespace Brawnfield.Engine.Tests;

public class LifecycleTests
{
    /// <summary>Writes every step it receives into a shared journal.</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// AddComponent runs Awake before it returns when the object is visible during play, too
        /// early for a caller to set fields. These statics are read by the field initialisers
        /// below, so the journal and label are in place by then. ThreadStatic keeps tests on other
        /// threads from seeing them.
        /// </summary>
        [ThreadStatic] public static List<string>? Ambient;
        [ThreadStatic] public static string? AmbientLabel;
        public List<string>? Journal = Ambient;
        public string Label = AmbientLabel ?? "";
        public Action? OnAwake;

        /// <summary>
        /// With no journal the step is dropped, so a Recorder can also serve as a plain component.
        /// </summary>
        private void Note(string step) => Journal?.Add($"{Label}.{step}");
        /// <summary>
        /// Notes the step before calling the hook, so Awake is journalled even when the hook
        /// throws.
        /// </summary>
        protected internal override void Awake() { Note("Awake"); OnAwake?.Invoke(); }
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");
        protected internal override void Update() => Note("Update");
        protected internal override void LateUpdate() => Note("LateUpdate");
        protected internal override void OnDisable() => Note("OnDisable");
        protected internal override void OnDestroy() => Note("OnDestroy");
    }

    /// <summary>
    /// Sets the journal only after AddComponent returns. Inside a Load callback Awake is still
    /// pending, so it gets recorded. On a visible object during play, Awake and OnEnable have
    /// already run without a journal and leave no entry.
    /// </summary>
    private static Recorder Add(GameObject obj, List<string> journal, string label)
    {
        var r = obj.AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = label;
        return r;
    }

    [Fact]
    public void Scene_load_runs_every_creation_step_then_every_start_before_the_first_frame()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        t.Load(_ =>
        {
            Add(new GameObject("A"), journal, "A");
            Add(new GameObject("B"), journal, "B");
        });
        // Load holds the steps back until its callback is done, then runs them in passes: Awake
        // for A and B, then OnEnable for both. Start is still missing because it waits for the
        // next frame.
        Assert.Equal(new[] { "A.Awake", "B.Awake", "A.OnEnable", "B.OnEnable" }, journal);

        t.Step();
        Assert.Equal(new[] { "A.Awake", "B.Awake", "A.OnEnable", "B.OnEnable", "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, journal);
    }

    [Fact]
    public void Object_created_during_play_awakes_at_once_and_starts_before_its_first_frame()
    {
        using var t = new TestEngine();
        t.Load(_ => { });
        t.Step();
        var journal = new List<string>();
        // Set just before AddComponent, because the Recorder copies both values while it is being
        // constructed.
        Recorder.Ambient = journal;
        Recorder.AmbientLabel = "L";
        try { new GameObject("Late").AddComponent<Recorder>(); }
        finally { Recorder.Ambient = null; Recorder.AmbientLabel = null; }
        // No Step has run since the object was made, so both entries come from AddComponent
        // itself.
        Assert.Equal(new[] { "L.Awake", "L.OnEnable" }, journal);
        t.Step();
        Assert.Equal(new[] { "L.Awake", "L.OnEnable", "L.Start", "L.Update", "L.LateUpdate" }, journal);
    }

    [Fact]
    public void Hidden_object_awakes_only_when_first_shown_and_hiding_raises_on_disable()
    {
        using var t = new TestEngine();
        t.Load(_ => { });
        var journal = new List<string>();
        var parent = new GameObject("Parent");
        parent.SetActive(false);
        // The child is itself switched on but hidden through its parent, so adding the Recorder
        // runs nothing and Add can still set the journal before Awake.
        var child = new GameObject("Child", parent.Transform);
        Add(child, journal, "C");
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "C.Awake", "C.OnEnable" }, journal);
        parent.SetActive(false);
        // Only the last entry is checked. Hiding the parent raises OnDisable on the child while
        // the child's own ActiveSelf stays true.
        Assert.Equal("C.OnDisable", journal[^1]);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void Destroy_takes_children_and_components_and_reads_as_empty()
    {
        using var t = new TestEngine();
        t.Load(_ => { });
        var journal = new List<string>();
        var root = new GameObject("Root");
        var child = new GameObject("Child", root.Transform);
        var r = Add(root, journal, "R");
        Add(child, journal, "C");
        // Drops whatever was noted during setup, so the comparison below sees only the steps of
        // the destruction.
        journal.Clear();

        GameObject.Destroy(root);

        // Children go before their parent, and each component gets OnDisable before OnDestroy.
        Assert.Equal(new[] { "C.OnDisable", "C.OnDestroy", "R.OnDisable", "R.OnDestroy" }, journal);
        // Destruction takes effect within the call: no frame has passed, yet the variables, which
        // still hold references, report that their objects are gone.
        Assert.False(root.Exists());
        Assert.False(child.Exists());
        Assert.False(r.Exists());
        Assert.Null(t.Engine.FindObjectOfType<Recorder>());
        t.Step();
        Assert.DoesNotContain("R.Update", journal);
        Assert.Empty(t.Engine.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void A_step_that_throws_is_logged_and_the_frame_goes_on()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        t.Load(_ =>
        {
            var bad = Add(new GameObject("Bad"), journal, "Bad");
            // The hook can be set after Add because Awake does not run until the Load callback has
            // returned.
            bad.OnAwake = () => throw new InvalidOperationException("boom");
            Add(new GameObject("Good"), journal, "Good");
        });
        t.Step();
        Assert.Contains("Good.Update", journal);
        // The message is built from the step, component type, object name, exception type and
        // exception text, so a change to its wording breaks this check.
        Assert.True(t.Engine.Log.Contains("Awake of Recorder on 'Bad' threw InvalidOperationException: boom", LogLevel.Error));
    }

    [Fact]
    public void Find_object_of_type_skips_hidden_and_destroyed_objects()
    {
        using var t = new TestEngine();
        t.Load(_ => { });
        var hidden = new GameObject("Hidden");
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        Assert.Null(t.Engine.FindObjectOfType<Recorder>());
        // The hidden component still exists, so the null above comes from the visibility filter
        // alone.
        Assert.NotNull(t.Engine.FindObjectOfType<Recorder>(includeInactive: true));

        var shown = new GameObject("Shown").AddComponent<Recorder>();
        Assert.Same(shown, t.Engine.FindObjectOfType<Recorder>());
        GameObject.Destroy(shown.GameObject);
        Assert.Null(t.Engine.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void Template_copies_awake_after_the_whole_tree_is_assembled()
    {
        using var t = new TestEngine();
        t.Load(_ => { });
        var seenChildAtAwake = false;
        // The Recorder is added before the Lid. An Awake run directly from AddComponent would find
        // no Lid and leave the flag false, so a true flag shows that Awake waited for the factory
        // to finish the tree.
        t.Engine.Resources.Register("Things/Crate", parent =>
        {
            var root = new GameObject("Crate", parent);
            var rec = root.AddComponent<Recorder>();
            rec.OnAwake = () => seenChildAtAwake = root.Transform.Find("Lid") != null;
            new GameObject("Lid", root.Transform);
            return root;
        });
        var template = t.Engine.Resources.Load("Things/Crate")!;
        var copy = GameObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.True(seenChildAtAwake);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        // An unknown path returns null and logs a warning instead of throwing.
        Assert.Null(t.Engine.Resources.Load("Things/Missing"));
        Assert.True(t.Engine.Log.Contains("Resource 'Things/Missing' not found.", LogLevel.Warning));
    }

    [Fact]
    public void World_placement_follows_the_parent()
    {
        using var t = new TestEngine();
        t.Load(_ => { });
        var parent = new GameObject("P");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new System.Numerics.Vector3(0, 90, 0);
        var child = new GameObject("C", parent.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, -1); // one step forward of the parent
        var p = child.Transform.Position;
        Assert.Equal(9f, p.X, 3); // yaw +90 turns forward (-Z) to -X
        Assert.Equal(0f, p.Z, 3);
        // Detaching keeps the world placement: the child stays at x = 9 and takes over the 90
        // degree yaw it had only through its parent.
        child.Transform.SetParent(null);
        Assert.Equal(9f, child.Transform.Position.X, 3);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 2);
    }
}
