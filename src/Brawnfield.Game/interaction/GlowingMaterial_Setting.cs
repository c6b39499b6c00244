using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// Makes an object glow with the club's shared outline so the player notices it, by adding the glow material to
/// its renderers. On 3D trash it also carries the flag that says the item can be mopped up.
/// </summary>
public class GlowingMaterial_Setting : Behaviour
{
    /// <summary>The name every copy of the glow material goes by, so an object already glowing is recognised.</summary>
    public const string GlowMaterialName = "GlowShader";

    public bool RayHit;
    public Material? _Glow;
    public OutlineAnimation? _outAnim;
    public List<MeshRenderer> all_Renders = new();
    public List<SkinnedMeshRenderer> allSkinnedMeshRenders = new();

    protected override void Awake() => _outAnim = GameOutline();

    protected override void OnEnable()
    {
        _outAnim = GameOutline();
        _Glow = _outAnim.Exists() ? _outAnim!.GlowMaterial : null;
    }

    private static OutlineAnimation? GameOutline() => GameManager.Instance.Exists() ? GameManager.Instance._OutlineAnimation : null;

    public void Add_Glowing()
    {
        if (_Glow == null) return;
        foreach (var renderer in Renderers())
        {
            foreach (var material in renderer.SharedMaterials)
                if (material.Name == GlowMaterialName) return;
            renderer.SharedMaterials.Add(_Glow);
        }
    }

    public void Remove_Glowing()
    {
        if (_Glow == null) return;
        foreach (var renderer in Renderers()) renderer.SharedMaterials.Remove(_Glow);
    }

    // Rigid meshes win; a character's skinned meshes are used only when the object has no rigid ones listed.
    private IReadOnlyList<Renderer> Renderers() => all_Renders.Count > 0 ? all_Renders : allSkinnedMeshRenders;
}
