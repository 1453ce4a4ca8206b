using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Window.Tests;

/// <summary>
/// Where a scene's widgets are in a 1280 x 720 window, read from the scene itself (built headless in
/// this process), so that the window tests follow the layout instead of copying its numbers.
/// </summary>
public static class SceneLayout
{
    /// <summary>Window rectangles (pixels, origin top-left) of the named objects.</summary>
    public static Dictionary<string, (int x, int y, int w, int h)> Of(string scene, params string[] names) => WithPanelOpen(scene, null, names);

    /// <summary>The same, with the panel named <paramref name="openPanel"/> open (its buttons are hidden while it is closed).</summary>
    public static Dictionary<string, (int x, int y, int w, int h)> WithPanelOpen(string scene, string? openPanel, params string[] names) =>
        After(scene, openPanel is null ? null : () => TKEventManager.TriggerEvent(new TKPanelEvent(openPanel, TKPanelEvent.PanelEventType.Open)), names);

    /// <summary>The same, once <paramref name="prepare"/> has shown what the widgets are on (it runs after the first frame).</summary>
    public static Dictionary<string, (int x, int y, int w, int h)> After(string scene, Action? prepare, params string[] names)
    {
        var data = Directory.CreateTempSubdirectory("gemfall-layout-");
        try
        {
            World.Reset();
            Application.Configure(null, data.FullName);
            GameScenes.RegisterAll();
            World.Scenes.LoadScene(scene);
            World.Step(1f / 60f);
            if (prepare is not null)
            {
                prepare();
                World.Step(1f / 60f);
            }
            var result = new Dictionary<string, (int, int, int, int)>();
            foreach (var name in names)
            {
                var rt = EngineObject.FindObjectsOfType<RectTransform>().FirstOrDefault(t => t.gameObject.name == name)
                         ?? throw new InvalidOperationException($"no \"{name}\" in {scene}");
                var r = rt.canvasRect;
                result[name] = ((int)r.x, (int)(Canvas.ReferenceHeight - r.yMax), (int)r.width, (int)r.height);
            }
            return result;
        }
        finally
        {
            World.Reset();
            data.Delete(recursive: true);
        }
    }
}
