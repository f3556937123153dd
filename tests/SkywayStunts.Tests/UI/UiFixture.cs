using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;

namespace SkywayStunts.Tests.UI;

/// <summary>A headless world with one scene built by the test, and a mouse the test moves.</summary>
internal sealed class UiFixture : IDisposable
{
    private readonly TestWorld _tw;

    public UiFixture(Action<Scene> build, int width = 1920, int height = 1080)
    {
        _tw = new TestWorld(s =>
        {
            World.Current.ScreenWidth = width;
            World.Current.ScreenHeight = height;
            build(s);
        });
        World.ScreenWidth = width;
        World.ScreenHeight = height;
        Frame();
    }

    public World World => _tw.World;

    public void Frame(int n = 1) => _tw.Frames(n);

    /// <summary>Moves the pointer (window pixels) and runs a frame.</summary>
    public void MoveTo(Vector2 p)
    {
        World.Input.MousePosition = p;
        Frame();
    }

    public void Down(Vector2 p)
    {
        World.Input.MousePosition = p;
        World.Input.SetMouseButton(0, true);
        Frame();
    }

    public void Up(Vector2 p)
    {
        World.Input.MousePosition = p;
        World.Input.SetMouseButton(0, false);
        Frame();
    }

    public void Click(Vector2 p)
    {
        Down(p);
        Up(p);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in steps to <paramref name="to"/>, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Down(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Up(to);
    }

    public void Key(Key key)
    {
        World.Input.SetKey(key, true);
        Frame();
        World.Input.SetKey(key, false);
        Frame();
    }

    public void Type(string s)
    {
        World.Input.Type(s);
        Frame();
    }

    /// <summary>The centre of the named object's rectangle as last laid out.</summary>
    public Vector2 CenterOf(string name) => Find(name).GetComponent<RectTransform>()!.Rect.Center;

    public GameObject Find(string name) => World.FindAnyByName(name) ?? throw new InvalidOperationException($"no object '{name}'");

    public T Get<T>(string name) where T : class => Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");

    public void Dispose() => _tw.Dispose();
}
