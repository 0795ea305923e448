namespace CardTable;

/// <summary>
/// Build-time debug switches. A release build fixes every switch off (only <see cref="autoPlayGame"/>
/// stays writable, for the admin tester); a debug build starts them off too, and tests may turn them on.
/// Writing a fixed switch does nothing.
/// </summary>
public static class TQDebugSetup
{
#if DEBUG
    private static readonly bool debugBuild = true;
#else
    private static readonly bool debugBuild = false;
#endif

    /// <summary>Lets tests of a release build set switches; nothing in the program sets it.</summary>
    internal static bool testsMayWrite;

    private static bool writable => debugBuild || testsMayWrite;

    private static bool _sensorSelfChat, _showOpponentsCard, _debugLargeCards, _fastDebug, _adsOnTestMode,
        _fireServiceLog, _cbSdkEnabled, _mainLog, _errorLog, _aiMoveLog, _aiBidLog, _aiPlrDataLog, _analyticsLog,
        _plrPicsLog, _isSingleSingleplayerGame, _isSingleMultiplayerGame, _showGamePageDebugBtn, _localizationLogs;
    private static TQAdType _forcedRewardTestAdType = TQAdType.NONE;

    private static bool Gate(bool value) => writable && value;

    private static void Store(ref bool field, bool value)
    {
        if (writable) field = value;
    }

    public const bool debugApp = false;

    /// <summary>The computer plays the local player's cards; the admin tester changes it at run time.</summary>
    public static bool autoPlayGame;

    public static bool sensorSelfChat { get => Gate(_sensorSelfChat); set => Store(ref _sensorSelfChat, value); }
    public static TQAdType forcedRewardTestAdType
    {
        get => writable ? _forcedRewardTestAdType : TQAdType.NONE;
        set { if (writable) _forcedRewardTestAdType = value; }
    }
    public static bool showOpponentsCard { get => Gate(_showOpponentsCard); set => Store(ref _showOpponentsCard, value); }
    public static bool debugLargeCards { get => Gate(_debugLargeCards); set => Store(ref _debugLargeCards, value); }
    public static bool fastDebug { get => Gate(_fastDebug); set => Store(ref _fastDebug, value); }
    public static bool adsOnTestMode { get => Gate(_adsOnTestMode); set => Store(ref _adsOnTestMode, value); }
    public static bool fireServiceLog { get => Gate(_fireServiceLog); set => Store(ref _fireServiceLog, value); }
    public static bool cbSdkEnabled { get => Gate(_cbSdkEnabled); set => Store(ref _cbSdkEnabled, value); }
    public static bool mainLog { get => Gate(_mainLog); set => Store(ref _mainLog, value); }
    public static bool errorLog { get => Gate(_errorLog); set => Store(ref _errorLog, value); }
    public static bool aiMoveLog { get => Gate(_aiMoveLog); set => Store(ref _aiMoveLog, value); }
    public static bool aiBidLog { get => Gate(_aiBidLog); set => Store(ref _aiBidLog, value); }
    public static bool aiPlrDataLog { get => Gate(_aiPlrDataLog); set => Store(ref _aiPlrDataLog, value); }
    public static bool analyticsLog { get => Gate(_analyticsLog); set => Store(ref _analyticsLog, value); }
    public static bool plrPicsLog { get => Gate(_plrPicsLog); set => Store(ref _plrPicsLog, value); }

    /// <summary>Read-only switches given by operations; tests set them through <see cref="SetOperationSwitches"/>.</summary>
    public static bool isSingleSingleplayerGame => Gate(_isSingleSingleplayerGame);
    public static bool isSingleMultiplayerGame => Gate(_isSingleMultiplayerGame);
    public static bool showGamePageDebugBtn => Gate(_showGamePageDebugBtn);
    public static bool localizationLogs => Gate(_localizationLogs);

    public static void SetOperationSwitches(bool singleSingleplayer = false, bool singleMultiplayer = false,
        bool gamePageDebugBtn = false, bool localization = false)
    {
        Store(ref _isSingleSingleplayerGame, singleSingleplayer);
        Store(ref _isSingleMultiplayerGame, singleMultiplayer);
        Store(ref _showGamePageDebugBtn, gamePageDebugBtn);
        Store(ref _localizationLogs, localization);
    }

    /// <summary>Every switch back to its build value (tests call this between cases).</summary>
    public static void ResetAll()
    {
        _sensorSelfChat = _showOpponentsCard = _debugLargeCards = _fastDebug = _adsOnTestMode = _fireServiceLog =
            _cbSdkEnabled = _mainLog = _errorLog = _aiMoveLog = _aiBidLog = _aiPlrDataLog = _analyticsLog = _plrPicsLog =
            _isSingleSingleplayerGame = _isSingleMultiplayerGame = _showGamePageDebugBtn = _localizationLogs = false;
        _forcedRewardTestAdType = TQAdType.NONE;
        autoPlayGame = false;
    }
}
