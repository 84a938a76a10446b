/*
 * Tells apart usable colours, those locked by progress and those offering a video.
 */
namespace Game.Screens;

public enum ColorButtonState
{
    Open,
    Locked,
    VideoLocked,
}
