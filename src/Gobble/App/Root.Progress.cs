using System.Globalization;
using Gobble.Engine.Logging;
using Gobble.Engine.Loop;
using Gobble.Engine.Reactive;
using Gobble.Engine.Settings;
using R3;

namespace Gobble;

/// <summary>The player's stored progress: hearts with their refill ticker, the stage level and the user name.</summary>
public sealed partial class Root
{
    public const string DueTimeFormat = "yyyy:MM:dd:HH:mm:ss";
    const string SAVE_KEY_StageLevel = "StageLevel";
    const string SAVE_KEY_UserName = "UserName";

    public int heartChargeSec = 1800;
    public int heartSec { get; set; }
    public Action<int>? heartCountChangeCallback;
    public readonly string SAVE_KEY_Heart = "Heart";
    public readonly string SAVE_KEY_Heart_Charge_Rest_Sec = "Heart_Charge_Rest_Sec";
    public IDisposable? heartTimerDisposal;
    public Action<long>? restHeartChargeSecCallback;

    public int GetHeartCount() => Settings.GetInt(SAVE_KEY_Heart, Config.heartFull);

    public void SetHeartCount(int heart)
    {
        Settings.SetInt(SAVE_KEY_Heart, heart);
        Settings.Save();
        heartCountChangeCallback?.Invoke(heart);
    }

    public bool UseHeart()
    {
        var c = GetHeartCount();
        if (c <= 0) return false;
        SetHeartCount(c - 1);
        if (heartSec == 0 && c <= Config.heartFull)
        {
            StoreDueTime(Time.utcNow.AddSeconds(heartChargeSec));
            StartHeartChargeTimer();
        }
        Settings.Save();
        return true;
    }

    public void AddHeart(int add)
    {
        var c = GetHeartCount();
        if (c >= Config.heartFull) return;
        var n = c + add;
        if (n >= Config.heartFull)
        {
            StopHeartTimer();
            heartSec = 0;
            SetHeartChargeRestSec("");
            n = Config.heartFull;
        }
        SetHeartCount(n);
    }

    public void StartHeartChargeTimer()
    {
        if (heartTimerDisposal != null) return;
        var c = GetHeartCount();
        if (c >= Config.heartFull) return;

        var t = GetHeartChargeRestSec();
        if (t.Length == 0)
        {
            t = FormatDueTime(Time.utcNow.AddSeconds(heartChargeSec));
            SetHeartChargeRestSec(t);
        }
        if (!TryParseDueTime(t, out var due))
        {
            // Only this game writes the key; anything else is damage, and no countdown can run from it.
            Log.Error($"stored heart due time '{t}' is not in the form {DueTimeFormat}; the heart countdown does not start");
            return;
        }
        heartSec = SecondsLeft(due);

        if (heartSec > 0)
        {
            var start = heartSec;
            heartTimerDisposal = Observable.Timer(TimeSpan.Zero, TimeSpan.FromSeconds(1), Clocks.Real)
                .Index()
                .Select(k => (long)start - k)
                .TakeWhile(v => v >= 0)
                .Subscribe(OnCountDownHeartChargeTime);
            restHeartChargeSecCallback?.Invoke(heartSec);
            return;
        }

        // The due time passed while the game was away: credit every heart that fell due since.
        var earned = -heartSec / heartChargeSec + 1;
        if (c + earned < Config.heartFull)
        {
            SetHeartCount(c + earned);
            StoreDueTime(Time.utcNow.AddSeconds(heartChargeSec * earned + heartSec));
            StartHeartChargeTimer();
            return;
        }
        SetHeartCount(Config.heartFull);
        heartSec = 0;
        SetHeartChargeRestSec("");
        restHeartChargeSecCallback?.Invoke(0);
    }

    public void OnCountDownHeartChargeTime(long obj)
    {
        if (obj != 0)
        {
            restHeartChargeSecCallback?.Invoke(obj);
            return;
        }
        StopHeartTimer();
        if (GetHeartCount() < Config.heartFull) SetHeartCount(GetHeartCount() + 1);
        restHeartChargeSecCallback?.Invoke(0);
        if (GetHeartCount() < Config.heartFull)
        {
            // One second more than the period, as the countdown has always done.
            StoreDueTime(Time.utcNow.AddSeconds(heartChargeSec + 1));
            StartHeartChargeTimer();
        }
        else
        {
            heartSec = 0;
            SetHeartChargeRestSec("");
        }
    }

    /// <summary>Seconds until the stored due time of the next heart; 0 when none is pending (or it cannot be read).</summary>
    public int SecondsToNextHeart()
    {
        var t = GetHeartChargeRestSec();
        return t.Length > 0 && TryParseDueTime(t, out var due) ? Math.Max(0, SecondsLeft(due)) : 0;
    }

    public void SetHeartChargeRestSec(string timeData)
    {
        Settings.SetString(SAVE_KEY_Heart_Charge_Rest_Sec, timeData);
        Settings.Save();
    }

    public string GetHeartChargeRestSec() => Settings.GetString(SAVE_KEY_Heart_Charge_Rest_Sec, "");

    /// <summary>
    /// The stored stage level, held to the stages that exist: a value edited by hand, given on the command line or
    /// written by a build with more stages must not send the lobby to a stage that is not there.
    /// </summary>
    public int GetStageLevel()
    {
        var stored = Settings.GetInt(SAVE_KEY_StageLevel, 1);
        var level = Math.Max(stored, 1);
        if (Config.TOTAL_STAGE_COUNT > 0) level = Math.Min(level, Config.TOTAL_STAGE_COUNT);
        if (level != stored && stored != _warnedStageLevel)
        {
            _warnedStageLevel = stored;
            Log.Warning($"stored stage level {stored} is outside 1 to {Config.TOTAL_STAGE_COUNT}; using stage {level}");
        }
        return level;
    }

    int _warnedStageLevel;

    public void SetStageLevel(int level)
    {
        Settings.SetInt(SAVE_KEY_StageLevel, Math.Min(level, Config.TOTAL_STAGE_COUNT));
        Settings.Save();
    }

    public string UserName() => Settings.GetString(SAVE_KEY_UserName, "");

    public void SetUserName(string str)
    {
        Settings.SetString(SAVE_KEY_UserName, str);
        Settings.Save();
        userNameChangeCallback?.Invoke(str);
    }

    /// <summary>Told the new name after each <see cref="SetUserName"/> (the screens that show it).</summary>
    public Action<string>? userNameChangeCallback;

    public static string FormatDueTime(DateTime utc) => utc.ToString(DueTimeFormat, CultureInfo.InvariantCulture);

    public static bool TryParseDueTime(string text, out DateTime utc)
    {
        var ok = DateTime.TryParseExact(text, DueTimeFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc);
        return ok;
    }

    static int SecondsLeft(DateTime dueUtc) => (int)(dueUtc - Time.utcNow).TotalSeconds;

    void StoreDueTime(DateTime utc) => SetHeartChargeRestSec(FormatDueTime(utc));

    void StopHeartTimer()
    {
        heartTimerDisposal?.Dispose();
        heartTimerDisposal = null;
    }

    protected override void OnDestroy()
    {
        StopHeartTimer();
        base.OnDestroy();
    }
}
