namespace Gemfall.Engine.Tests;

/// <summary>Each test starts from an empty world, with a scene to put objects in and hook errors surfaced.</summary>
[Collection("World")]
public abstract class WorldTest : IDisposable
{
    protected readonly LogCapture Log;

    protected WorldTest()
    {
        World.Reset();
        World.rethrowHookErrors = true;
        Log = new LogCapture();
        World.Scenes.Register("Test", _ => { });
        World.Scenes.LoadScene("Test");
        World.Step(0);
    }

    public virtual void Dispose()
    {
        Log.Dispose();
        World.rethrowHookErrors = false;
    }

    protected const float Frame = 1f / 60f;
}
