using Engine.Core;

namespace Services.Ads;

/// <summary>One ad request: its status, the routine waiting on it, when it started and what filled it.</summary>
public sealed class AdRequestData
{
    public AdRequestStatus requestStatus;
    public Routine? requestRoutine;
    public float reqStartTime = -1f;
    public AdRequestFillData? fillData;

    public AdRequestData(AdRequestStatus status, Routine? routine)
    {
        requestStatus = status;
        requestRoutine = routine;
    }

    public void Reset()
    {
        requestStatus = AdRequestStatus.NONE;
        requestRoutine = null;
        reqStartTime = -1f;
        fillData = null;
    }
}
