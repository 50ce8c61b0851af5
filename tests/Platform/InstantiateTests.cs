/*
 * Checks what Scene.Instantiate carries over, using a parent and child template whose Holder
 * component has fields of different kinds. References into the template's own hierarchy must point
 * at the matching object in the copy, references to anything else stay shared, records are
 * duplicated, and runtime state starts fresh. BuildTemplate makes the source for each test, and
 * Holder's event list shows which lifecycle handlers ran on the template and on the copy.
 */
using Trellan.Platform;

namespace Trellan.Tests.Platform;

[Collection("Scene")]
public sealed class InstantiateTests : IDisposable
{
    private readonly Scene _scene = new();
    public void Dispose() => _scene.Dispose();

    [Serializable]
    public class Part
    {
        public int Level;
        public SceneObject? Piece;
    }

    private sealed class Holder : Component
    {
        public SceneObject? Inner;
        public Holder? Self;
        public SceneObject? Outside;
        public Material? Shared;
        public Part Record = new();
        public List<Part> Records = new();
        public SceneObject[] Pieces = Array.Empty<SceneObject>();
        /// <summary>
        /// Filled on the template yet expected empty in the copy, just like Scratch, although this
        /// field carries no attribute.
        /// </summary>
        public Dictionary<string, int> Runtime = new();
        [NonSerialized] public int Scratch;
        public readonly List<string> Events = new();
        protected override void Awake() => Events.Add("Awake");
        protected override void OnEnable() => Events.Add("OnEnable");
        protected override void OnDisable() => Events.Add("OnDisable");
    }

    private (SceneObject template, Holder holder, SceneObject child, SceneObject outside) BuildTemplate()
    {
        var outside = _scene.CreateObject("outside");
        // Made with new rather than CreateObject, so the template stays out of the scene and its
        // handlers do not run even though it is active.
        var t = new SceneObject("Enemy");
        var child = new SceneObject("Blade");
        child.Transform.SetParent(t.Transform, false);
        var h = t.AddComponent<Holder>();
        h.Inner = child;
        h.Self = h;
        h.Outside = outside;
        h.Shared = new Material("steel", Color.Gray);
        // The child is held by a plain field, a record, a list of records and an array, so
        // remapping has to look inside containers too.
        h.Record = new Part { Level = 3, Piece = child };
        h.Records.Add(new Part { Level = 5, Piece = child });
        h.Pieces = new[] { child, outside };
        h.Runtime["x"] = 1;
        h.Scratch = 9;
        return (t, h, child, outside);
    }

    [Fact]
    public void A_copy_is_named_with_Clone_and_remaps_references_inside_its_hierarchy()
    {
        var (template, holder, child, outside) = BuildTemplate();
        var copy = _scene.Instantiate(template);
        var h = copy.GetComponent<Holder>()!;
        Assert.Equal("Enemy(Clone)", copy.Name);
        Assert.Equal("Blade", h.Inner!.Name);
        Assert.NotSame(child, h.Inner);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, h.Inner);
        Assert.Same(h, h.Self);
        Assert.Same(outside, h.Outside);
        Assert.Same(holder.Shared, h.Shared);
        Assert.Same(outside, h.Pieces[1]);
        Assert.Same(h.Inner, h.Pieces[0]);
    }

    [Fact]
    public void Records_are_copied_by_value_and_runtime_state_starts_fresh()
    {
        var (template, holder, _, _) = BuildTemplate();
        var h = _scene.Instantiate(template).GetComponent<Holder>()!;
        Assert.NotSame(holder.Record, h.Record);
        Assert.Equal(3, h.Record.Level);
        Assert.Same(h.Inner, h.Record.Piece);
        Assert.NotSame(holder.Records, h.Records);
        Assert.Equal(5, h.Records[0].Level);
        // Setting the copy's level to 8 must leave the template's at 3; a shared record would show
        // 8 in both.
        h.Record.Level = 8;
        Assert.Equal(3, holder.Record.Level);
        Assert.Empty(h.Runtime);
        Assert.Equal(0, h.Scratch);
    }

    [Fact]
    public void Templates_run_no_handlers_and_an_active_copy_is_created_then_activated_at_once()
    {
        var (template, holder, _, _) = BuildTemplate();
        Assert.Empty(holder.Events);
        var copy = _scene.Instantiate(template);
        var h = copy.GetComponent<Holder>()!;
        // No frame has been stepped since the copy was made, so both handlers must have run inside
        // Instantiate.
        Assert.Equal(new[] { "Awake", "OnEnable" }, h.Events);
        copy.SetActive(false);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, h.Events);
        Assert.Empty(holder.Events);
    }

    [Fact]
    public void An_inactive_template_gives_an_inactive_copy_and_a_live_object_can_be_copied_too()
    {
        var (template, _, _, _) = BuildTemplate();
        template.SetActive(false);
        var copy = _scene.Instantiate(template);
        Assert.False(copy.ActiveInHierarchy);
        Assert.Empty(copy.GetComponent<Holder>()!.Events);

        template.SetActive(true);
        var live = _scene.Instantiate(template);
        // The source is already called Enemy(Clone), so copying it appends a second suffix, and
        // Inner must now follow the second copy's own child.
        var second = _scene.Instantiate(live);
        Assert.Equal("Enemy(Clone)(Clone)", second.Name);
        Assert.Same(second.Transform.GetChild(0).SceneObject, second.GetComponent<Holder>()!.Inner);
    }
}
