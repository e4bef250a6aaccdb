/*
 * Checks how the engine copies a template object, or a live one, into the scene: which field
 * values carry over, where references lead, and which lifecycle calls the copy gets. Several tests
 * start from MakeTemplate, which builds a two-level template whose Holder points both inside and
 * outside it. They then call Instantiate and read the copy's fields, or drain the shared journal
 * to see the calls in order. Draining empties the journal, so each check sees only what happened
 * since the one before it.
 */
using Platform.Tests.Support;
using Platform.Scene;

namespace Platform.Tests.Scene;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests that use the engine do not
/// overlap. It also makes a new instance of the class for each test, so each gets its own world,
/// disposed afterwards.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class InstantiationTests : IDisposable
{
    private readonly TestWorld world = new();
    private Journal J => world.Journal;

    public void Dispose() => world.Dispose();

    public sealed class Gun : Behaviour
    {
        public int damage;
    }

    /// <summary>
    /// Carries one field for each copying rule under test: references into the template, one to an
    /// object outside it, a list, an array, and values that must or must not carry over. OnCreate
    /// records what was already set when the engine called it.
    /// </summary>
    public sealed class Holder : Probe
    {
        public Gun? gun;
        public Transform? muzzle;
        public SceneObject? self;
        public Probe? outside;
        public List<Gun> guns = new();
        public Gun[] gunArray = Array.Empty<Gun>();
        public List<int> numbers = new();
        /// <summary>
        /// Private, yet copied because of the attribute: 11 in the template is 11 in the copy. The
        /// plain private field below it comes out as 0.
        /// </summary>
        [Authored] private int secret;
        private int scratch;
        /// <summary>
        /// Public, yet left out of the copy because of the attribute, so 13 in the template becomes
        /// 0.
        /// </summary>
        [NotAuthored] public int runtimeOnly;
        /// <summary>
        /// Shared by all Holder instances, so each construction takes the next number and a copy
        /// that kept its own serial must differ from its template.
        /// </summary>
        private static int made;
        /// <summary>Read-only state belongs to the instance: a copy keeps its own.</summary>
        public readonly int serial = ++made;
        /// <summary>
        /// Holds the gun reference as it stood when OnCreate ran. It stays null on the template,
        /// which never gets that call.
        /// </summary>
        public Gun? gunSeenAtCreate;

        public int Secret { get => secret; set => secret = value; }
        public int Scratch { get => scratch; set => scratch = value; }

        protected internal override void OnCreate()
        {
            gunSeenAtCreate = gun;
            base.OnCreate();
        }
    }

    /// <summary>
    /// Builds the tree enemy (Holder) over barrel (Gun), plus a live object outside it. The outside
    /// probe is given no journal, so its own calls do not show up among the entries the tests
    /// compare.
    /// </summary>
    private (SceneObject template, Holder holder, Gun gun, Probe outside) MakeTemplate()
    {
        var outside = new SceneObject("outside").AddComponent<Probe>();
        var template = SceneObject.CreateTemplate("enemy");
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        var barrel = SceneObject.Create("barrel", template.Transform);
        barrel.Transform.LocalPosition = new Vector3(0, 0, 2);
        var gun = barrel.AddComponent<Gun>();
        gun.damage = 9;
        var holder = template.AddComponent<Holder>();
        holder.journal = J;
        holder.label = "holder";
        holder.setting = 4;
        holder.gun = gun;
        holder.muzzle = barrel.Transform;
        holder.self = template;
        holder.outside = outside;
        holder.guns = new List<Gun> { gun };
        holder.gunArray = new[] { gun };
        holder.numbers = new List<int> { 1, 2 };
        holder.Secret = 11;
        holder.Scratch = 12;
        holder.runtimeOnly = 13;
        // Empties the journal, so callers see only the calls that come after the template is
        // built.
        J.Take();
        return (template, holder, gun, outside);
    }

    [Fact]
    public void A_template_is_kept_out_of_the_scene_and_gets_no_calls()
    {
        int before = world.Engine.ObjectCount;
        var (template, holder, _, _) = MakeTemplate();

        world.Step(3);

        Assert.Empty(J.Take());
        Assert.True(template.IsTemplate);
        Assert.Equal(before + 1, world.Engine.ObjectCount); // only the outside object
        Assert.DoesNotContain(holder, world.Engine.FindObjectsOfType<Holder>(includeInactive: true));

        // Moving a template's parts around never brings them into the scene.
        var barrel = template.Transform.GetChild(0);
        // Reordering and detaching are the operations that could register an object as a scene
        // root. The barrel, once detached, has no parent and must still stay out of the roots and
        // the finders.
        template.Transform.SetSiblingIndex(0);
        barrel.SetParent(null);
        Assert.Equal(before + 1, world.Engine.ObjectCount);
        Assert.DoesNotContain(template, world.Engine.Roots);
        Assert.DoesNotContain(barrel.SceneObject, world.Engine.Roots);
        Assert.Empty(world.Engine.FindObjectsOfType<Gun>(includeInactive: true));

        // No frame is stepped before the check: destroying a template takes effect at once,
        // whereas a scene object waits for the end of the frame.
        template.Destroy();
        Assert.False(template.IsAlive);
        var (other, _, _, _) = MakeTemplate();
        other.DestroyNow();
        Assert.False(other.IsAlive);
        Assert.Empty(J.Take());
    }

    [Fact]
    public void References_inside_the_template_lead_to_the_copies_and_outside_ones_are_kept()
    {
        var (template, holder, gun, outside) = MakeTemplate();

        var copy = world.Engine.Instantiate(template);

        var h = copy.GetComponent<Holder>()!;
        var copiedGun = copy.GetComponentInChildren<Gun>()!;
        Assert.NotSame(holder, h);
        Assert.NotSame(gun, copiedGun);
        Assert.Equal(9, copiedGun.damage);
        Assert.Same(copiedGun, h.gun);
        Assert.Same(copiedGun.Transform, h.muzzle);
        Assert.Same(copy, h.self);
        Assert.Same(outside, h.outside);
        Assert.Equal(new[] { copiedGun }, h.guns);
        // The list itself must be new as well as its contents, or adding to the copy's list would
        // change the template's.
        Assert.NotSame(holder.guns, h.guns);
        Assert.Equal(new[] { copiedGun }, h.gunArray);
        Assert.Equal(new[] { 1, 2 }, h.numbers);
        Assert.NotSame(holder.numbers, h.numbers);
        Assert.Equal(11, h.Secret);
        Assert.Equal(0, h.Scratch);
        Assert.Equal(0, h.runtimeOnly);
        Assert.NotEqual(holder.serial, h.serial);
        // Redirecting references in the copy must leave the template's own references alone.
        Assert.Same(gun, holder.gun);
    }

    [Fact]
    public void Copies_are_created_after_their_fields_are_set()
    {
        var (template, _, _, _) = MakeTemplate();

        var copy = world.Engine.Instantiate(template);

        var h = copy.GetComponent<Holder>()!;
        // Create(4) prints the setting as OnCreate saw it. The 4 from the template shows that the
        // value was in place before the call, as were the journal and label that made the entry
        // possible.
        Assert.Equal(new[] { "holder:Create(4)", "holder:Enable" }, J.Take());
        Assert.Same(copy.GetComponentInChildren<Gun>(), h.gunSeenAtCreate);
        world.Step();
        Assert.Equal(new[] { "holder:Start", "holder:Update", "holder:LateUpdate" }, J.Take());
        Assert.Null(template.GetComponent<Holder>()!.gunSeenAtCreate);
    }

    [Fact]
    public void Copies_keep_the_template_hierarchy_and_local_pose()
    {
        var (template, _, _, _) = MakeTemplate();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var copy = world.Engine.Instantiate(template, parent.Transform);

        Assert.Equal("enemy", copy.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The local pose is kept and the world pose follows from the new parent: (10,0,0) +
        // (1,2,3) = (11,2,3), and the barrel's local (0,0,2) on top of that gives (11,2,5).
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(11, 2, 3), copy.Transform.Position);
        Assert.Equal(1, copy.Transform.ChildCount);
        Assert.Equal(new Vector3(11, 2, 5), copy.Transform.GetChild(0).Position);
        Assert.False(copy.IsTemplate);
    }

    [Fact]
    public void Instantiating_a_component_copies_its_own_object_and_returns_the_matching_copy()
    {
        var (_, _, gun, _) = MakeTemplate();

        gun.SceneObject.Tag = "weapon";
        gun.SceneObject.Layer = 4;

        // Copies the barrel alone, not the enemy above it, so the result has no parent and carries
        // the barrel's name, tag and layer.
        var copy = world.Engine.Instantiate(gun);

        Assert.NotSame(gun, copy);
        Assert.Equal(9, copy.damage);
        Assert.Equal("barrel", copy.SceneObject.Name);
        Assert.True(copy.SceneObject.CompareTag("weapon"));
        Assert.False(copy.SceneObject.CompareTag("enemy"));
        Assert.Equal(4, copy.SceneObject.Layer);
        Assert.Null(copy.Transform.Parent);
        Assert.False(copy.SceneObject.IsTemplate);
        Assert.True(copy.IsActiveAndEnabled);

        // Under a moved parent the copy keeps its local pose, as with a whole object.
        var mount = new SceneObject("mount").Transform;
        mount.Position = new Vector3(10, 0, 0);
        var mounted = world.Engine.Instantiate(gun, mount);
        Assert.Same(mount, mounted.Transform.Parent);
        Approx.Equal(new Vector3(0, 0, 2), mounted.Transform.LocalPosition);
    }

    [Fact]
    public void An_inactive_part_of_a_template_stays_inactive_and_uncreated_in_the_copy()
    {
        var template = SceneObject.CreateTemplate("t");
        var part = SceneObject.Create("part", template.Transform);
        var p = part.AddComponent<Probe>();
        p.journal = J;
        p.label = "part";
        // Deactivated inside the template, so the copy starts with this part inactive and its
        // OnCreate waits for the first SetActive(true).
        part.SetActive(false);

        var copy = world.Engine.Instantiate(template);

        Assert.Empty(J.Take());
        var copiedPart = copy.Transform.GetChild(0).SceneObject;
        Assert.False(copiedPart.ActiveSelf);
        copiedPart.SetActive(true);
        Assert.Equal(new[] { "part:Create(0)", "part:Enable" }, J.Take());
    }

    [Fact]
    public void A_disabled_behaviour_is_copied_disabled()
    {
        var template = SceneObject.CreateTemplate("t");
        var p = template.AddComponent<Probe>();
        p.journal = J;
        p.label = "off";
        p.Enabled = false;

        var copy = world.Engine.Instantiate(template).GetComponent<Probe>()!;
        world.Step();

        Assert.False(copy.Enabled);
        // Create runs because the object is active; only Enable and the per-frame calls are held
        // back by the disabled flag.
        Assert.Equal(new[] { "off:Create(0)" }, J.Take());
        copy.Enabled = true;
        world.Step();
        Assert.Equal(new[] { "off:Enable", "off:Start", "off:Update", "off:LateUpdate" }, J.Take());
    }

    [Fact]
    public void A_live_object_can_serve_as_a_template()
    {
        var original = world.Spawn("original", setting: 2);
        // Drops the original's own entries. The copy inherits journal and label, so its calls also
        // read "original" and could not be told apart otherwise.
        J.Take();

        var copy = world.Engine.Instantiate(original.SceneObject);

        Assert.Equal(new[] { "original:Create(2)", "original:Enable" }, J.Take());
        Assert.NotSame(original, copy.GetComponent<Probe>());
        Assert.True(original.IsAlive);
    }

    /// <summary>Copies its own object while that object is being destroyed.</summary>
    public sealed class LastWish : Behaviour
    {
        public SceneObject? copy;
        protected internal override void OnDestroy() => copy = Engine.Instantiate(SceneObject);
    }

    [Fact]
    public void An_object_copied_from_its_own_destroy_call_leaves_out_what_is_already_destroyed()
    {
        var original = new SceneObject("original");
        var wish = original.AddComponent<LastWish>();
        // Added after LastWish, so it is still alive when LastWish's OnDestroy makes the copy.
        // That is why the copy has the Gun but no LastWish.
        original.AddComponent<Gun>().damage = 4;
        world.Step();

        original.DestroyNow();

        var copy = Assert.IsType<SceneObject>(wish.copy);
        Assert.True(copy.IsAlive);
        Assert.Null(copy.GetComponent<LastWish>());
        Assert.Equal(4, copy.GetComponent<Gun>()!.damage);
    }
}
