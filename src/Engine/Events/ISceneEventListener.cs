namespace Fletch.Engine.Events;

/// <summary>Hears every event raised on a scene's channel, in raise order.</summary>
public interface ISceneEventListener
{
    void OnSceneEvent(Scene scene, in SceneEvent e);
}
