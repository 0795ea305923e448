namespace CardTable;

/// <summary>The user's display language, kept in the preference store under "kNativeLangPrefsKey" once it
/// has been changed; until then English.</summary>
public static class TQLocalizePrefs
{
    public const string kNativeLangPrefsKey = "kNativeLangPrefsKey";

    /// <summary>The language of the fallback tables.</summary>
    public const TQLocalizeLang engLangCode = TQLocalizeLang.en_US;

    internal static TQLocalizeLang _nativeLangCode;

    /// <summary>The native language. The first read takes the stored value; nothing stored, or a value that
    /// is no language, reads as English without being stored. Writing a language stores it at once.</summary>
    public static TQLocalizeLang nativeLangCode
    {
        get
        {
            if (_nativeLangCode < TQLocalizeLang.ar_AE)
            {
                _nativeLangCode = (TQLocalizeLang)PlayerPrefs.GetInt(kNativeLangPrefsKey, 0);
                // a value written by a later version or damaged in the store is not a language we have tables for
                if (_nativeLangCode < TQLocalizeLang.ar_AE || !Enum.IsDefined(_nativeLangCode)) _nativeLangCode = engLangCode;
            }
            return _nativeLangCode;
        }
        set
        {
            if (!Enum.IsDefined(value)) return;
            _nativeLangCode = value;
            SaveLocalizePrefs();
        }
    }

    public static void SaveLocalizePrefs()
    {
        PlayerPrefs.SetInt(kNativeLangPrefsKey, (int)_nativeLangCode);
        PlayerPrefs.Save();
    }

    /// <summary>The stored value once the language has been read, else 0.</summary>
    public static int ActualNativeLanguageCode() =>
        _nativeLangCode > TQLocalizeLang.NA ? PlayerPrefs.GetInt(kNativeLangPrefsKey, 0) : 0;

    internal static void ResetForTests() => _nativeLangCode = TQLocalizeLang.NA;
}
