using System.Diagnostics;

namespace CardTable;

/// <summary>
/// Analytics events: one name from category, action and label, an optional integer value and a parameter map.
/// Sent only while the cloud service is ready and analytics consent is not refused; never throws, never queues.
/// </summary>
public static class TQAnalytics
{
    public static string catPopUp = "PopUp";
    public static string catApi = "Api";
    public static string catPageView = "Screen";

    /// <summary>The social network SDK has finished starting.</summary>
    public static bool isFBActive;

    /// <summary>Exceptions reported in this run.</summary>
    public static int exceptionsCount;

    // --- event forms ---

    public static void Event(string? category, string? action) => Event(category, action, null, 0, null);
    public static void Event(string? category, string? action, int value) => Event(category, action, null, value, null);
    public static void Event(string? category, string? action, string? label) => Event(category, action, label, 0, null);
    public static void Event(string? category, string? action, string? label, int value) => Event(category, action, label, value, null);
    public static void Event(string? category, string? action, string? label, Dictionary<TQAnaParam, object>? @params) => Event(category, action, label, 0, @params);
    public static void Event(string? category, string? action, Dictionary<TQAnaParam, object>? @params) => Event(category, action, null, 0, @params);

    /// <summary>The core form every other form ends in.</summary>
    public static void Event(string? category, string? action, string? label, int value, Dictionary<TQAnaParam, object>? @params)
    {
        try
        {
            string? name = EventName(category, action, label);
            if (name == null) return;
            if (value != 0)
            {
                @params ??= new Dictionary<TQAnaParam, object>();
                @params[TQAnaParam.IntVal] = value;
            }
            var named = TQAnaUtils.ReportingDic(@params);
            if (TQDebugSetup.analyticsLog) PlatformLog.Info("TQAnalytics > " + name + " // " + RivoUtils.PrintFriendlyDictionary(named));
            if (fireON) TQFirebase.LogEvent(name, named);
        }
        catch (Exception e)
        {
            TQLog.Exception(e);
        }
    }

    public static void ApiEvent(string? action) => Event(catApi, action, null, 0, null);
    public static void ApiEvent(string? action, string? label) => Event(catApi, action, label, 0, null);
    public static void ApiEvent(string? action, string? label, int value) => Event(catApi, action, label, value, null);
    public static void ApiEvent(string? action, string? label, Dictionary<TQAnaParam, object>? @params) => Event(catApi, action, label, 0, @params);
    public static void ApiEvent(string? action, string? label, int value, Dictionary<TQAnaParam, object>? @params) => Event(catApi, action, label, value, @params);

    public static void PageViewEvent(string? pageName) => Event(catPageView, pageName);

    /// <summary>Category alone, category + ": " + action, or with ": " + label; no category gives no name.
    /// A missing action drops the label too; an empty text counts as present.</summary>
    public static string? EventName(string? category, string? action, string? label)
    {
        if (category == null) return null;
        if (action == null) return category;
        if (label == null) return category + ": " + action;
        return category + ": " + action + ": " + label;
    }

    /// <summary>The send gate: the cloud service is ready and analytics consent is not refused.</summary>
    public static bool fireON => TQFirebase.Instance.isReadyForUse && ConsentStorage.IsUserConsentNotDisallowedCachedValue(ConsentSdkNameEnum.anaFire);

    // --- reports ---

    public static void Exception(Exception? ex, string? action, string? label)
    {
        try
        {
            exceptionsCount++;
            var map = TQAnaUtils.EasyAnaParams(new List<TQAnaParam>
                { TQAnaParam.PlayMode, TQAnaParam.GameType, TQAnaParam.Round, TQAnaParam.DeviceModel, TQAnaParam.OsVersion });
            try
            {
                if (ex != null)
                {
                    if (!string.IsNullOrEmpty(ex.Message)) map[TQAnaParam.MsgMain] = ex.Message;
                    var method = ex.TargetSite?.Name;
                    if (!string.IsNullOrEmpty(method)) map[TQAnaParam.MetNam] = method;
                    var trace = new StackTrace(ex, true);
                    map[TQAnaParam.FramesCnt] = trace.FrameCount;
                    var first = trace.FrameCount > 0 ? trace.GetFrame(0) : null;
                    var file = first?.GetFileName();
                    if (!string.IsNullOrEmpty(file))
                    {
                        map[TQAnaParam.FilNam] = file.Length > 10 ? file[^10..] : file;
                        map[TQAnaParam.LinNum] = first!.GetFileLineNumber();
                    }
                }
            }
            catch (Exception failure)
            {
                Event("AnalyticsErr", null, null, 0, new Dictionary<TQAnaParam, object> { [TQAnaParam.IntEx1] = 1 });
                TQLog.Exception(failure);
            }
            TQLog.Exception(ex, action, label);
            Event("Excpn", action, label, 0, map);
        }
        catch (Exception e)
        {
            TQLog.Exception(e);
        }
    }

    public static void ErrorEvnt(string? clss, string? funcnn, string? detail)
    {
        try
        {
            var map = TQAnaUtils.EasyAnaParams(new List<TQAnaParam> { TQAnaParam.GameType, TQAnaParam.PlayMode });
            if (!string.IsNullOrEmpty(detail)) map[TQAnaParam.MsgMain] = detail;
            Event("Error", clss, funcnn, 0, map);
        }
        catch (Exception e)
        {
            TQLog.Exception(e);
        }
    }

    public static void DBErrEvent(string? category, string? action, string? errorMsg)
    {
        try
        {
            if (TQDebugSetup.errorLog) PlatformLog.Info("DBErrEvent: " + category + " " + action + " " + errorMsg);
            var map = new Dictionary<TQAnaParam, object>
            {
                [TQAnaParam.SrcMain] = string.IsNullOrEmpty(category) ? "Unknown" : category,
                [TQAnaParam.SrcDetail] = string.IsNullOrEmpty(action) ? "Unknown" : action,
                [TQAnaParam.MsgMain] = string.IsNullOrEmpty(errorMsg) ? "Unknown" : errorMsg,
            };
            Event("DBErrEvent", null, null, 0, map);
        }
        catch (Exception e)
        {
            TQLog.Exception(e);
        }
    }

    /// <summary>Sets the crash reporter's key named after the state; not gated by the send gate.</summary>
    public static void AddAppStateForLearning(AppLearnState state, string? value)
    {
        try
        {
            AnalyticsService.SetCrashKey(state.ToString(), string.IsNullOrEmpty(value) ? "NA" : value);
        }
        catch (Exception e)
        {
            TQLog.Exception(e);
        }
    }

    // --- start-up of the outside SDKs ---

    /// <summary>Starts the social SDK (once), the hosted app platform, and applies the engine-analytics consents.</summary>
    public static void initSDKs()
    {
        try
        {
            if (!isFBActive) SocialSdk.Init(FBInitComplete);
            _ = TQFirebase.Instance;
            ConsentStorage.ApplyUserConsent(ConsentSdkNameEnum.anaOrvel);
            ConsentStorage.ApplyUserConsent(ConsentSdkNameEnum.anaOrvelPerformance);
        }
        catch (Exception e)
        {
            Exception(e, "TQAnalytics", "initSDKs");
        }
    }

    public static void FBInitComplete()
    {
        TQLog.Debug("FB Init completed");
        isFBActive = true;
        try
        {
            TQLoginPopUp.EstablishLaunchConnection();
        }
        catch (Exception e)
        {
            Exception(e, "TQAnalytics", "FBInitComplete");
        }
        ConsentStorage.ApplyUserConsent(ConsentSdkNameEnum.adAudNet);
        ConsentStorage.ApplyUserConsent(ConsentSdkNameEnum.anaFb);
    }

    /// <summary>Runs of characters outside 0-9, a-z, A-Z become one blank; 40 characters or more are cut to 38.</summary>
    public static string CleanFBEventName(string? text)
    {
        string cleaned = TQFirebase.ReplaceNonAlphanumeric(text ?? "", " ");
        return cleaned.Length >= 40 ? cleaned[..38] : cleaned;
    }

    /// <summary>An empty hook of an analytics service this edition does not run.</summary>
    public static void RebuildFlurry(bool enabled, bool force) { }
}
