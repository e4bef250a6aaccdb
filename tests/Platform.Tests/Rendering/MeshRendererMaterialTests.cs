/*
 * Checks who owns a renderer's material. The first read of Material makes a private copy and puts
 * it in the first slot, while SharedMaterial and SharedMaterials return what the slots hold
 * without copying, so the tests read Material just where a copy is wanted. The last test looks the
 * other way: changing a material marks the renderers that hold it at that time. TakeDrawChanges
 * drains those marks, so the setup's marks must be taken before a change is measured.
 */
using Platform.Tests.Support;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class MeshRendererMaterialTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private static MeshRenderer Renderer(Material shared)
    {
        var r = new SceneObject("shape").AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void The_first_access_makes_an_own_copy_and_the_shared_material_stays_untouched()
    {
        var shared = new Material(ShaderKind.GrassBlock, new Color(0.2f, 0.6f, 0.2f)) { Name = "grass" };
        shared.SetColor("Color_5587ACD3", new Color(0.1f, 0.3f, 0.1f));
        var r = Renderer(shared);
        // Read after the SetColor above, so a later difference could come only from the writes to
        // the copy.
        int version = shared.Version;

        var own = r.Material!;
        own.Color = new Color(1f, 0f, 0f);
        own.SetColor("Color_5587ACD3", new Color(1f, 1f, 0f));

        Assert.NotSame(shared, own);
        Assert.Same(own, r.Material);
        // The copy has replaced the shared material in the slot, so SharedMaterial now returns the
        // copy as well.
        Assert.Same(own, r.SharedMaterial);
        Assert.Equal(new Color(0.2f, 0.6f, 0.2f), shared.Color);
        Assert.Equal(new Color(0.1f, 0.3f, 0.1f), shared.GetColor("Color_5587ACD3"));
        Assert.Equal(version, shared.Version);
        // The copy starts as the shared one was.
        Assert.Equal(ShaderKind.GrassBlock, own.Shader);
        Assert.Equal("grass", own.Name);
    }

    [Fact]
    public void Another_renderer_of_the_shared_material_keeps_it()
    {
        var shared = new Material(ShaderKind.LitColor, Color.White);
        var a = Renderer(shared);
        var b = Renderer(shared);

        a.Material!.Color = new Color(0f, 0f, 1f);

        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.White, b.SharedMaterial!.Color);
    }

    [Fact]
    public void Copies_of_a_template_share_its_material_until_each_asks_for_its_own()
    {
        var shared = new Material(ShaderKind.LitColor, Color.White);
        var template = SceneObject.CreateTemplate("block");
        template.AddComponent<MeshRenderer>().SharedMaterial = shared;

        var first = world.Engine.Instantiate(template).GetComponent<MeshRenderer>()!;
        var second = world.Engine.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Same(shared, first.SharedMaterial);

        first.Material!.Color = new Color(1f, 0f, 0f);

        Assert.Same(shared, second.SharedMaterial);
        // Reading second.Material makes its copy here, so this line has to follow the check that
        // second still held the shared one.
        Assert.NotSame(first.Material, second.Material);
        Assert.Equal(Color.White, shared.Color);
    }

    [Fact]
    public void Only_the_first_slot_gets_an_own_copy()
    {
        var skin = new Material(ShaderKind.LitColor, Color.White);
        var cut = new Material(ShaderKind.CutFace, Color.White);
        var r = new SceneObject("halves").AddComponent<MeshRenderer>();
        r.SharedMaterials = new Material?[] { skin, cut };

        // The result is discarded because the getter itself makes the copy and swaps it into slot
        // 0.
        _ = r.Material;

        Assert.NotSame(skin, r.SharedMaterials[0]);
        Assert.Same(cut, r.SharedMaterials[1]);
    }

    [Fact]
    public void No_material_gives_no_copy()
    {
        var r = new SceneObject("empty").AddComponent<MeshRenderer>();

        Assert.Null(r.Material);
        Assert.Empty(r.SharedMaterials);
    }

    private List<MeshRenderer> TakeDrawChanges()
    {
        var taken = new List<MeshRenderer>();
        // Passed by ref, so the engine can hand back a different list; taken has to be read after
        // the call.
        world.Engine.TakeDrawChanges(ref taken);
        return taken;
    }

    [Fact]
    public void A_material_change_is_told_to_exactly_the_renderers_holding_it_now()
    {
        var m = new Material(ShaderKind.LitColor, new Color(0.5f, 0.5f, 0.5f));
        var other = new Material(ShaderKind.LitColor, new Color(0.1f, 0.1f, 0.1f));
        world.Engine.CollectDrawChanges();
        var a = Renderer(m);
        var twice = Renderer(m);
        // The slots become m, other, m. Changing slot 0 to other further down leaves m in slot 2,
        // so this renderer still counts as a holder of m.
        twice.SharedMaterials = [m, other, m];
        var gone = Renderer(m);
        var moved = Renderer(m);
        var copy = world.Engine.Instantiate(a.SceneObject).GetComponent<MeshRenderer>()!;
        world.Engine.DestroyNow(gone.SceneObject);
        moved.SetSharedMaterial(0, other);
        twice.SetSharedMaterial(0, other);
        // Throws away the marks left by the setup, so that told holds just the effect of the new
        // colour.
        TakeDrawChanges();

        m.Color = new Color(1f, 0f, 0f);
        var told = TakeDrawChanges();
        // Each once, whatever the number of slots it holds the material in; the one destroyed and the one moved off it not at all.
        Assert.Equal(new[] { a, twice, copy }.OrderBy(r => r.Name).ThenBy(r => r.GetHashCode()),
            told.OrderBy(r => r.Name).ThenBy(r => r.GetHashCode()));

        // With its last m slot gone, twice holds nothing but other. That leaves m with a and copy,
        // hence the 2 below, and other with twice and moved.
        twice.SetSharedMaterial(2, other);
        TakeDrawChanges();
        m.Color = new Color(0f, 1f, 0f);
        Assert.Equal(2, TakeDrawChanges().Count);
        other.Color = new Color(0f, 0f, 1f);
        Assert.Equal(new[] { twice, moved }.OrderBy(r => r.GetHashCode()), TakeDrawChanges().OrderBy(r => r.GetHashCode()));
    }
}
