/*
 * Checks what scene.Instantiate makes of a template: which references move into the copy, which
 * stay, and what the two still share. BuildTemplate assembles a small product hierarchy with a
 * Product behaviour whose fields cover single references, an array, a list, a dictionary, a set
 * and a queue. Each test puts the outside object into a scene, builds the template, calls Begin,
 * and only then copies, comparing the copy with the original that BuildTemplate also returned. The
 * last test copies through the behaviour instead of the object and checks the pose under a parent.
 */
using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class CopyTests
{
    /// <summary>A product-like template behaviour with references inside and outside its hierarchy.</summary>
    sealed class Product : Behaviour
    {
        public MeshRenderer body = null!;
        public Transform lid = null!;
        public SceneObject self = null!;
        public Behaviour? outside;
        public SceneObject[] parts = Array.Empty<SceneObject>();
        public List<Transform> slots = new();
        public int[] counts = Array.Empty<int>();
        /// <summary>
        /// Ignores case, while the template stores only "body". Looking up "BODY" in the copy
        /// therefore succeeds only if the comparer was carried over along with the entries.
        /// </summary>
        public Dictionary<string, SceneObject> byName = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<Transform> touched = new();
        public Queue<SceneObject> waiting = new();
        public string label = "";
        /// <summary>
        /// Raised by OnCreate alone, so it tells how often a behaviour was started: 0 on the
        /// template, 1 on a copy that has run.
        /// </summary>
        public int creations;
        protected override void OnCreate() => creations++;
    }

    sealed class Marker : Behaviour { }

    static (SceneObject template, Product product) BuildTemplate(Behaviour outside)
    {
        // Built with the constructor and not through a scene, so the template belongs to none and
        // its behaviours are not started by Begin or Tick.
        var template = new SceneObject("Lollipop") { Tag = "Product", Layer = 3 };
        var body = template.CreateChild("Body", new Vector3(0, 0.5f, 0));
        var lid = template.CreateChild("Lid", new Vector3(0, 1f, 0));
        // An inactive child shows that copying reaches switched-off objects and keeps them off.
        lid.SetActive(false);
        var product = template.AddBehaviour<Product>();
        product.body = body.AddBehaviour<MeshRenderer>();
        product.lid = lid.Transform;
        product.self = template;
        product.outside = outside;
        product.parts = new[] { body, lid };
        // One list holds an inside and an outside reference, so each element has to be judged by
        // itself, not the list as a whole.
        product.slots = new List<Transform> { body.Transform, outside.Transform };
        product.counts = new[] { 1, 2, 3 };
        product.byName["body"] = body;
        product.touched.Add(lid.Transform);
        product.waiting.Enqueue(body);
        product.label = "strawberry";
        return (template, product);
    }

    [Fact]
    public void ReferencesIntoTheTemplatePointIntoTheCopy_OutsideReferencesAreKept()
    {
        var scene = TestScenes.New();
        var shelf = scene.CreateObject("Shelf").AddBehaviour<Marker>();
        var (template, original) = BuildTemplate(shelf);
        scene.Begin();

        var copy = scene.Instantiate(template);
        var product = copy.GetBehaviour<Product>()!;

        var copyBody = copy.Transform.Find("Body")!.SceneObject;
        var copyLid = copy.Transform.Find("Lid")!;
        Assert.Same(copyBody.GetBehaviour<MeshRenderer>(), product.body);
        Assert.NotSame(original.body, product.body);
        Assert.Same(copyLid, product.lid);
        Assert.Same(copy, product.self);
        Assert.Same(shelf, product.outside);
        Assert.Equal(new[] { copyBody, copyLid.SceneObject }, product.parts);
        Assert.Equal(new[] { copyBody.Transform, shelf.Transform }, product.slots);
        Assert.Same(copyBody, product.byName["BODY"]);
        Assert.Same(copyLid, Assert.Single(product.touched));
        Assert.Same(copyBody, Assert.Single(product.waiting));
        Assert.Equal("strawberry", product.label);
        Assert.Equal(("Product", 3), (copy.Tag, copy.Layer));
        Assert.False(copyLid.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 0.5f, 0), copyBody.Transform.LocalPosition);
    }

    [Fact]
    public void ACopySharesNoArrayOrListWithItsTemplate()
    {
        var scene = TestScenes.New();
        var (template, original) = BuildTemplate(scene.CreateObject("Shelf").AddBehaviour<Marker>());
        scene.Begin();

        var product = scene.Instantiate(template).GetBehaviour<Product>()!;
        product.counts[0] = 99;
        // If the array were shared, the original's first part would now be the template, named
        // "Lollipop" instead of "Body".
        product.parts[0] = template;
        product.slots.Clear();
        product.byName.Clear();
        product.touched.Clear();
        product.waiting.Clear();

        Assert.Equal(new[] { 1, 2, 3 }, original.counts);
        Assert.Equal("Body", original.parts[0].Name);
        Assert.Equal(2, original.slots.Count);
        Assert.Single(original.byName);
        Assert.Single(original.touched);
        Assert.Single(original.waiting);
    }

    [Fact]
    public void TheTemplateNeverRuns_EachCopyRunsOnce()
    {
        var scene = TestScenes.New();
        var (template, original) = BuildTemplate(scene.CreateObject("Shelf").AddBehaviour<Marker>());
        scene.Begin();

        var a = scene.Instantiate(template).GetBehaviour<Product>()!;
        var b = scene.Instantiate(template).GetBehaviour<Product>()!;
        scene.Tick(1 / 60f);

        Assert.Equal(0, original.creations);
        Assert.Null(template.Scene);
        Assert.Equal((1, 1), (a.creations, b.creations));
        Assert.NotSame(a.body, b.body);
    }

    [Fact]
    public void CopyingByBehaviourPlacesTheCopyAtTheWorldPoseUnderTheParent_AndReturnsItsCounterpart()
    {
        var scene = TestScenes.New();
        var (template, original) = BuildTemplate(scene.CreateObject("Shelf").AddBehaviour<Marker>());
        var tray = scene.CreateObject("Tray", new Vector3(10, 0, 0));
        tray.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        scene.Begin();

        // The tray stands at x = 10 and is turned 90 degrees, so a pose wrongly taken as local to
        // it would end up elsewhere and turned.
        var product = scene.Instantiate(original, new Vector3(10, 2, 3), Quaternion.Identity, tray.Transform);

        Assert.NotSame(original, product);
        Assert.Same(tray.Transform, product.Transform.Parent);
        Assert.Same(product.SceneObject, product.self);
        Assert.True(Vector3.Distance(new Vector3(10, 2, 3), product.Transform.Position) < 1e-4f);
        Assert.True(Rotations.Angle(Quaternion.Identity, product.Transform.Rotation) < 1e-3f);
        // The body sits 0.5 above its root, so a root at height 2 puts it at 2.5.
        Assert.True(Vector3.Distance(new Vector3(10, 2.5f, 3), product.body.Transform.Position) < 1e-4f);
        Assert.Equal(Vector3.Zero, template.Transform.Position);
    }
}
