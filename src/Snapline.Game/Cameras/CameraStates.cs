namespace Snapline.Game.Cameras;

/// <summary>The camera's views.</summary>
public enum CameraStates
{
    Start = 0,
    Finish = 1,
    GameOver = 2,
}
