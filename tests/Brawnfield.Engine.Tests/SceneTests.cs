using Brawnfield.Engine;

namespace Brawnfield.Engine.Tests;

public class SceneTests
{
    private sealed class Marker : Behaviour
    {
        public bool Disabled, Destroyed;
        protected internal override void OnDisable() => Disabled = true;
        protected internal override void OnDestroy() => Destroyed = true;
    }

    private static (TestEngine t, List<Marker> built) TwoScenes()
    {
        var t = new TestEngine();
        var built = new List<Marker>();
        t.Host.SetBuildOrder(
            new SceneDefinition("Menu", _ => built.Add(new GameObject("MenuThing").AddComponent<Marker>())),
            new SceneDefinition("Club", _ => built.Add(new GameObject("ClubThing").AddComponent<Marker>())));
        return (t, built);
    }

    [Fact]
    public void Loading_a_scene_hides_and_destroys_the_old_one_and_keeps_survivors()
    {
        var (t, built) = TwoScenes();
        using var _ = t;
        t.Host.LoadScene("Menu");
        var survivor = new GameObject("Sound").AddComponent<Marker>();
        GameObject.DontDestroyOnLoad(survivor.GameObject);

        t.Host.LoadScene("Club");
        Assert.True(built[0].Disabled);
        Assert.True(built[0].Destroyed);
        Assert.False(built[0].Exists());
        Assert.True(survivor.Exists());
        Assert.False(survivor.Destroyed);
        Assert.Equal("Club", t.Engine.Scenes.ActiveScene.Name);
        Assert.Same(built[1], t.Engine.FindObjectOfType<Marker>() == survivor ? built[1] : t.Engine.FindObjectOfType<Marker>());
    }

    [Fact]
    public void Load_asked_for_during_a_frame_happens_at_its_end()
    {
        var (t, built) = TwoScenes();
        using var _ = t;
        t.Host.LoadScene("Menu");
        var asker = new GameObject("Asker").AddComponent<Asker>();
        t.Step();
        Assert.True(asker.Asked);
        Assert.Equal("Club", t.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(2, built.Count);
    }

    private sealed class Asker : Behaviour
    {
        public bool Asked;
        protected internal override void Update()
        {
            if (Asked) return;
            Asked = true;
            Engine.Scenes.LoadScene("Club");
            // The old scene is still whole until the frame ends.
            Assert.Equal("Menu", Engine.Scenes.ActiveScene.Name);
        }
    }

    [Fact]
    public void Background_load_holds_at_point_nine_until_activation_is_allowed()
    {
        var (t, built) = TwoScenes();
        using var _ = t;
        t.Host.LoadScene("Menu");
        var op = t.Engine.Scenes.LoadSceneAsync(1);
        op.AllowSceneActivation = false;
        t.Step(10);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("Menu", t.Engine.Scenes.ActiveScene.Name);

        op.AllowSceneActivation = true;
        t.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Club", t.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(2, built.Count);
    }

    [Fact]
    public void Unknown_scene_is_a_clear_error()
    {
        var (t, _) = TwoScenes();
        using var __ = t;
        var ex = Assert.Throws<ArgumentException>(() => t.Engine.Scenes.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", ex.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Engine.Scenes.LoadSceneAsync(7));
    }
}
