namespace Fletch.Engine.Tests.Fixtures;

/// <summary>A frame drawer that only notes when it draws.</summary>
public sealed class DrawRecorder : IFrameDrawer
{
    readonly Action<string> write;

    public DrawRecorder(Action<string> write) => this.write = write;

    public void Draw(Scene scene) => write("Draw");
}
