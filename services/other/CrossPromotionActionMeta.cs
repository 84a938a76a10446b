/*
 * Describes the device, application and session behind a cross-promotion action. The constructor
 * fills every field, and SetValues later replaces the three that vary, so one instance can serve
 * several requests.
 */
namespace Services.Other;

public sealed class CrossPromotionActionMeta(
    string udid, string platform, string advertising_id, string bundle_id, int session_id, string sdk_version,
    string os_version, string device, string connection_type, string app_version, int app_build, string engine_version, long client_ts)
{
    public string udid = udid;
    public string platform = platform;
    public string advertising_id = advertising_id;
    public string bundle_id = bundle_id;
    public int session_id = session_id;
    public string sdk_version = sdk_version;
    public string os_version = os_version;
    public string device = device;
    public string connection_type = connection_type;
    public string app_version = app_version;
    public int app_build = app_build;
    public string engine_version = engine_version;
    public long client_ts = client_ts;

    /// <summary>Refreshes the fields that change between requests.</summary>
    public void SetValues(int session_id, string connection_type, long client_ts)
    {
        // Actions hold a reference to this object, so those already built with it see the new
        // values too.
        this.session_id = session_id;
        this.connection_type = connection_type;
        this.client_ts = client_ts;
    }
}
