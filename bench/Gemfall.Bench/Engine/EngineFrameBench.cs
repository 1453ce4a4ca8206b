/*
 * Measures one World.Step over a prebuilt scene in which nothing but a few counters changes. Setup
 * registers the scene, loads it and steps it until settled; IdleFrame then steps that same static
 * World, so it depends on Setup having run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gemfall.Engine;

namespace Gemfall.Bench.Engine;

/// <summary>One idle engine frame with 500 scene objects and 100 widgets: the cost the engine adds to every frame.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    /// <summary>
    /// Gives the engine an Update to dispatch with almost no work of its own, so the call's
    /// overhead dominates.
    /// </summary>
    sealed class Idle : Behaviour
    {
        public float T;
        protected override void Update() => T += Time.deltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        World.Scenes.Register("Bench", _ =>
        {
            new GameObject("Main Camera").AddComponent<Camera>();
            var tex = new Texture2D(8, 8);
            var sprite = Sprite.FromTexture(tex);
            for (int i = 0; i < 500; i++)
            {
                var go = new GameObject("piece" + i);
                // Integer division fills rows of 25: i = 26 lands at (1, 1), the last piece at
                // (24, 19).
                go.transform.position = new Vector3(i % 25, i / 25, 0);
                go.AddComponent<SpriteRenderer>().sprite = sprite;
                go.AddComponent<BoxCollider2D>();
                // Indices 0, 5, ... 495 match, giving 100 updating objects.
                if (i % 5 == 0) go.AddComponent<Idle>();
            }
            var canvas = GameObject.CreateUi("Canvas");
            canvas.AddComponent<Canvas>();
            var list = GameObject.CreateUi("List", canvas.transform);
            list.AddComponent<VerticalList>();
            for (int i = 0; i < 100; i++)
            {
                // The first 20 widgets go under the list, the other 80 directly under the canvas.
                var w = GameObject.CreateUi("w" + i, i < 20 ? list.transform : canvas.transform);
                switch (i % 4)
                {
                    case 0: w.AddComponent<Image>(); break;
                    case 1: w.AddComponent<Text>().text = "label " + i; break;
                    case 2: w.AddComponent<Image>(); w.AddComponent<Button>(); break;
                    default: w.AddComponent<Image>().type = ImageType.Filled; break;
                }
            }
        });
        World.Scenes.LoadScene("Bench");
        for (int i = 0; i < 120; i++) World.Step(1f / 60f); // settle: started, lists grown
    }

    [Benchmark]
    public void IdleFrame() => World.Step(1f / 60f);
}
