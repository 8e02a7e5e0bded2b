/*
 * Checks what a copied object tree shares with its template and which objects survive a scene
 * change. Truck holds references inside and outside its own tree, through plain fields, a list and
 * an array, so one Instantiate call shows which are remapped and which are shared. Its Awake
 * counter tells whether a copy has woken. The scene test registers builders by index and then runs
 * a frame to let the queued load happen.
 */
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;

namespace Emberline.Engine.Tests.Core;

public sealed class InstantiateTests
{
    /// <summary>
    /// A plain object rather than a component: the copy must get its own Wheel, with Mount remapped
    /// like a direct field.
    /// </summary>
    [Serializable]
    public sealed class Wheel
    {
        public string Name = "";
        public Transform? Mount;
    }

    private sealed class Truck : Component
    {
        public Transform? Cab;
        public GameObject? Outside;
        public Truck? Self;
        public List<Transform> Lights = new();
        public Wheel[] Wheels = [];
        public int Awakes;
        protected override void Awake() => Awakes++;
    }

    [Fact]
    public void CopyRemapsReferencesInsideTheTemplateAndSharesOutsideOnes()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var template = new GameObject("truck");
        var cab = new GameObject("cab", template.Transform);
        var light = new GameObject("light", cab.Transform);
        var t = template.AddComponent<Truck>();
        t.Cab = cab.Transform;
        t.Outside = outside;
        t.Self = t;
        t.Lights.Add(light.Transform);
        t.Wheels = [new Wheel { Name = "fl", Mount = cab.Transform }];

        // Passing a component copies its whole object, children included, and returns the matching
        // component of the copy.
        Truck copy = GameObject.Instantiate(t);

        Assert.NotSame(t, copy);
        Assert.Equal("truck(Clone)", copy.GameObject.Name);
        Assert.Same(copy.Transform.Find("cab"), copy.Cab);
        Assert.Same(copy, copy.Self);
        Assert.Same(outside, copy.Outside);
        Assert.NotSame(t.Lights, copy.Lights);
        Assert.Same(copy.Transform.Find("cab/light"), copy.Lights[0]);
        Assert.NotSame(t.Wheels[0], copy.Wheels[0]);
        Assert.Equal("fl", copy.Wheels[0].Name);
        Assert.Same(copy.Cab, copy.Wheels[0].Mount);
        Assert.Equal(t.Awakes + 1, copy.Awakes); // field values are copied, then the copy wakes

        // The template is untouched.
        Assert.Same(cab.Transform, t.Cab);
        Assert.Same(cab.Transform, t.Wheels[0].Mount);
    }

    [Fact]
    public void InactiveTemplateGivesInactiveCopyUntilShown()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("car");
        // Must come before AddComponent, which would otherwise wake the Truck at once and leave a
        // count of 1 to be copied.
        template.SetActive(false);
        var t = template.AddComponent<Truck>();
        Assert.Equal(0, t.Awakes);
        var copy = GameObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, copy.GetComponent<Truck>()!.Awakes);
        copy.SetActive(true);
        // The copied count 0 plus the copy's own first Awake gives 1.
        Assert.Equal(1, copy.GetComponent<Truck>()!.Awakes);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void SceneLoadKeepsOnlyPersistentObjects()
    {
        using var host = new HeadlessHost();
        GameObject? kept = null, dropped = null;
        SceneManager.RegisterScene(0, () =>
        {
            kept = new GameObject("kept");
            GameObject.DontDestroyOnLoad(kept);
            dropped = new GameObject("dropped");
        });
        SceneManager.RegisterScene(1, () => new GameObject("game"));
        // Runs the builder at once, so kept and dropped are assigned before they are used below.
        // LoadScene only queues its scene.
        SceneManager.LoadSceneNow(0);
        SceneManager.LoadScene(1);
        Assert.False(dropped!.IsDestroyed); // loads at the end of the frame
        host.RunFrame();
        Assert.True(dropped.IsDestroyed);
        Assert.False(kept!.IsDestroyed);
        Assert.NotNull(GameObject.Find("game"));
        Assert.Equal(1, SceneManager.ActiveSceneIndex);
    }
}
