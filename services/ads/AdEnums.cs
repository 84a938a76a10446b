namespace Services.Ads;

/// <summary>Outcome of an ad show.</summary>
public enum AdResult
{
    NONE = 0,
    CLOSE = 1,
    ERROR = 2,
    REWARD = 3,
}

/// <summary>State of an ad request; the names appear inside ad event names.</summary>
public enum AdRequestStatus
{
    NONE = 0,
    REQUESTING = 1,
    NO_FILL = 2,
    FILLED = 3,
    ERROR = 4,
}

/// <summary>The ad manager's analytics events; an event name is the value's name. AD_INT_TIMEOUT,
/// AD_REW_TIMEOUT, AD_BANNER_SHOW, AD_INT_START_FAIL and AD_REW_START_FAIL are not sent.</summary>
public enum AdAnalyticEvents
{
    AD_INT_REQ = 0,
    AD_INT_SHOW = 1,
    AD_INT_TIMEOUT = 2,
    AD_REW_REQ = 3,
    AD_REW_SHOW = 4,
    AD_REW_TIMEOUT = 5,
    AD_BANNER_REQ = 6,
    AD_BANNER_SHOW = 7,
    AD_INT_START = 8,
    AD_REW_START = 9,
    AD_INT_START_FAIL = 10,
    AD_REW_START_FAIL = 11,
    AD_INT_OPP = 12,
    AD_REW_OPP = 13,
    AD_INT_EOPP = 14,
}
