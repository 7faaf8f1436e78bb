/*
 * Prepares a known engine state for the rendering tests and offers helpers to build scenes and
 * read results. xUnit creates a new instance for each test case, so the constructor and Dispose
 * enclose a single case. App, Assets and TextLayout.Metrics are static, so cases running side by
 * side would disturb each other; the assembly attribute rules that out.
 */
using MergeLane.Engine;
using MergeLane.Engine.Rendering;
using MergeLane.Engine.UI;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace MergeLane.Render.Tests;

/// <summary>Fresh scene, a 200x100 test atlas ("t") and a second one ("u"), estimate font metrics.</summary>
public abstract class SceneTest : IDisposable
{
    protected readonly SpriteAtlas AtlasT, AtlasU;
    protected readonly DrawList List = new();

    protected SceneTest()
    {
        App.Reset();
        TextLayout.Metrics = new FixedMetrics();
        // X and Y count pixels from the top of the atlas, so "panel" at y 50 covers v 0.5 to 1.
        // The sizes here are the source of the numbers expected in the tests.
        AtlasT = MakeAtlas("t", ("a", 0, 0, 100, 50, Vector4.Zero), ("b", 100, 0, 100, 50, Vector4.Zero), ("panel", 0, 50, 60, 50, new Vector4(10, 10, 10, 10)));
        AtlasU = MakeAtlas("u", ("c", 0, 0, 100, 100, Vector4.Zero));
    }

    public void Dispose() => App.Reset();

    protected static SpriteAtlas MakeAtlas(string name, params (string n, int x, int y, int w, int h, Vector4 border)[] sprites)
    {
        var atlas = new SpriteAtlas { Name = name, Width = 200, Height = 100, TexturePath = name + ".png" };
        foreach (var s in sprites)
            atlas.Sprites[s.n] = new Sprite { Name = s.n, Atlas = atlas, X = s.x, Y = s.y, Width = s.w, Height = s.h, Border = s.border };
        Assets.AddAtlas(atlas);
        return atlas;
    }

    protected static GameObject Obj(string name, GameObject? parent = null, float x = 0, float y = 0, float w = 100, float h = 100)
    {
        // Without a parent the object becomes a root of the scene.
        var go = new GameObject(name, parent?.Transform);
        go.Transform.SizeDelta = new Vector2(w, h);
        go.Transform.AnchoredPosition = new Vector2(x, y);
        return go;
    }

    protected static Image Img(string name, string sprite, GameObject? parent = null, float x = 0, float y = 0, float w = 100, float h = 100)
    {
        var img = Obj(name, parent, x, y, w, h).AddComponent<Image>();
        if (sprite.Length > 0) img.SpriteName = sprite;
        return img;
    }

    /// <summary>Names of the source objects of the drawable commands in drawing order.</summary>
    protected List<string> DrawnNames()
    {
        var names = new List<string>();
        // Scissor commands appear as tags, so a test can see what lies between push and pop; other
        // commands must have a Source.
        foreach (var i in List.Order)
        {
            var c = List[i];
            names.Add(c.Kind switch
            {
                DrawKind.PushScissor => "<mask>",
                DrawKind.PopScissor => "</mask>",
                _ => c.Source!.GameObject.Name,
            });
        }
        return names;
    }

    protected static void Near(Vector2 expected, Vector2 actual, float eps = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    /// <summary>Every character is 10 units wide at size 20 (0.5 em), space included.</summary>
    protected sealed class FixedMetrics : IFontMetrics
    {
        public float Advance(int codepoint, int fontSize) => fontSize * 0.5f;
    }
}
