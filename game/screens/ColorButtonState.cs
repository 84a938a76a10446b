using Engine.Rendering;
using Engine.UI;
using Game.Data;
using Game.Flow;
using Services.Ads;

namespace Game.Screens;

public enum ColorButtonState
{
    Open,
    Locked,
    VideoLocked,
}
