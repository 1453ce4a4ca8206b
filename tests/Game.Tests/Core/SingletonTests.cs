/*
 * Checks which ProbeManager the singleton lookup hands out as scenes change: one created on demand
 * outlives its scene, while one placed in a scene dies with it. The static fields outlast the
 * objects of a test, so the constructor resets the world and clears them before a scene is loaded.
 * Load switches the scene and steps one frame before a test asks for Instance.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Core;

public class ProbeManager : TKSingleton<ProbeManager>
{
    public static int Created;
    public static ProbeManager? SeenInsideCreation;
    public string Origin = "created";

    protected override void Awake()
    {
        base.Awake();
        Created++;
        SeenInsideCreation = Instance; // asking again from the creation hook must not deadlock or create a second
    }
}

[Collection("World")]
public class SingletonTests
{
    public SingletonTests()
    {
        World.Reset();
        World.rethrowHookErrors = true;
        ProbeManager.Created = 0;
        ProbeManager.SeenInsideCreation = null;
        World.Scenes.Register("Empty", _ => { });
        // Origin is overwritten after AddComponent returns, so a component created on demand is
        // told apart by keeping its initial "created".
        World.Scenes.Register("Placed", _ => new GameObject("placed").AddComponent<ProbeManager>().Origin = "placed");
        World.Scenes.Register("PlacedAgain", _ => new GameObject("placed2").AddComponent<ProbeManager>().Origin = "placed again");
    }

    static void Load(string scene) { World.Scenes.LoadScene(scene); World.Step(1f / 60f); }

    [Fact]
    public void A_created_instance_is_named_survives_loads_and_is_not_replaced_by_placed_ones()
    {
        Load("Empty");
        var first = ProbeManager.Instance;
        Assert.Equal("ProbeManager(Singleton)", first.gameObject.name);
        Assert.Equal(1, ProbeManager.Created);
        Assert.Same(first, ProbeManager.SeenInsideCreation);

        Load("Placed");
        Assert.Same(first, ProbeManager.Instance);
        Assert.False(first.destroyed);
        Assert.Equal(2, ProbeManager.Created); // the placed one still ran its own hooks
    }

    [Fact]
    public void A_placed_instance_is_bound_and_dies_with_its_scene()
    {
        Load("Placed");
        var placed = ProbeManager.Instance;
        Assert.Equal("placed", placed.Origin);

        Load("PlacedAgain");
        Assert.True(placed.destroyed);
        Assert.Equal("placed again", ProbeManager.Instance.Origin);

        // Empty places no ProbeManager, so the lookup has to create one, and that one then wins
        // over the component in the Placed scene.
        Load("Empty");
        var created = ProbeManager.Instance;
        Assert.Equal("ProbeManager(Singleton)", created.gameObject.name);
        Load("Placed");
        Assert.Same(created, ProbeManager.Instance);
    }
}
