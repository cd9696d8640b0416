namespace Fletch.Engine;

/// <summary>Draws the scene between the late hooks and the end-of-frame tasks; the window host implements it.</summary>
public interface IFrameDrawer
{
    void Draw(Scene scene);
}
