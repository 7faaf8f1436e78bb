using System.Collections;
using System.Reflection;
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>Creates, loads and saves the player record and the shared record; books advert cool-downs.</summary>
public partial class DataManager : SingletonBehaviour<DataManager>
{
    public const string Game = "_vexol";
    public const string PlayerKey = "Player_vexol";
    public const string PublicKey = "Public_vexol";
    public const string VersionKey = "Version_vexol";
    public const string InAuditKey = "InAudit_vexol";

    public float adCDTimes;
    private PlayerData? _playerData;
    private PublicData? _publicData;
    private string _encryptKey = "";
    private ICryption? _rijndaelManaged;

    /// <summary>The loaded player record (after <see cref="Init"/>).</summary>
    public PlayerData PlayerData => _playerData ?? throw new InvalidOperationException("the player record is not loaded yet (DataManager.Init)");
    /// <summary>The loaded shared record (after <see cref="Init"/>).</summary>
    public PublicData PublicData => _publicData ?? throw new InvalidOperationException("the shared record is not loaded yet (DataManager.Init)");
    public bool HasPlayerData => _playerData != null;
    /// <summary>The shared record has been loaded.</summary>
    public bool HasPublicData => _publicData != null;

    public float ADCDTimes
    {
        get => adCDTimes;
        set => adCDTimes = value;
    }

    // The dividend robots live as long as the data manager and restart with every load of the shared record.
    private void StartRobots()
    {
        if (IsDestroyed) return;
        var robots = RobotTask.Instance ?? GetComponent<RobotTask>() ?? GameObject.AddComponent<RobotTask>();
        try { robots.Init(); }
        catch (Exception e) { Log.Error("the dividend simulation did not start: " + e.Message); }
    }

    /// <summary>Makes the save cipher and (re)loads both records from storage.</summary>
    public void Init()
    {
        _encryptKey = PlayerSettings.Current.SaveKey;
        try
        {
            _rijndaelManaged = new Cryption(_encryptKey);
        }
        catch (Exception e)
        {
            _rijndaelManaged = null;
            Log.Error("the save key is unusable, records cannot be read or written (" + e.GetType().Name + ")");
        }
        LoadPlayerData();
        LoadPublicData();
    }

    /// <summary>
    /// Loads both records again later in the same run (the connection step after the real-name step). A player
    /// record created earlier in this run stays new: <c>IsNewPlayer</c> and <c>InGuide</c> belong to the run, so
    /// that player gets the tutorial exactly as a player on the path without the real-name check.
    /// </summary>
    public void Reload()
    {
        var earlier = _playerData;
        Init();
        if (earlier is not { IsNewPlayer: true } || _playerData == null || _playerData.GUID != earlier.GUID) return;
        _playerData.IsNewPlayer = true;
        _playerData.InGuide = earlier.InGuide;
        _playerData.GuideStep = earlier.GuideStep;
    }

    public string encrypt(string toEncrypt)
    {
        if (_rijndaelManaged == null) throw new InvalidOperationException("no usable save cipher");
        return _rijndaelManaged.ConductEncryption(toEncrypt);
    }

    /// <summary>The record's JSON (fields in save order) enciphered with the save cipher, as Base64.</summary>
    private string EncryptRecord<T>(T record)
    {
        if (_rijndaelManaged is not Cryption cipher) throw new InvalidOperationException("no usable save cipher");
        return cipher.EncryptToBase64(System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(record, GameJson.Info<T>()));
    }

    /// <summary>The JSON text a record is saved as.</summary>
    public static string RecordJson(PlayerData record) => GameJson.Write(record);

    public string decrypt(string toDecrypt)
    {
        if (_rijndaelManaged == null) throw new InvalidOperationException("no usable save cipher");
        return _rijndaelManaged.ConductDecrypt(toDecrypt);
    }

    /// <summary>The data version of the tables in use ("Version_vexol", else the installed package's).</summary>
    public int Version
    {
        get
        {
            var settings = Services.Settings;
            if (settings.HasKey(VersionKey)) return settings.GetInt(VersionKey);
            return SDKManager.Instance?.GetVersion() ?? 0;
        }
        set => Services.Settings.SetInt(VersionKey, value);
    }

    // ---- player record ----

    public void LoadPlayerData()
    {
        var settings = Services.Settings;
        var text = settings.GetString(PlayerKey);
        PlayerData record;
        if (string.IsNullOrEmpty(text))
        {
            // a settings file that failed its check was moved aside by the store: the player starts again
            if (settings is FileSettings fs && fs.SetAsideFiles.Contains(FileSettings.FileNameOf(PlayerKey)))
            {
                Log.Warning("the stored player record was damaged; it is kept beside the settings as " + FileSettings.FileNameOf(PlayerKey) + ".corrupt-<time>");
                DataNotice.Raise(DataNotice.RecordDamaged);
            }
            record = PlayerData.CreatePlayerData();
        }
        else
        {
            PlayerData? loaded = null;
            try
            {
                loaded = GameJson.Read<PlayerData>(decrypt(text));
                RecordRepair.FillNulls(loaded);
            }
            catch (Exception e)
            {
                Log.Error(string.Format("get error while load playerdata : {0} \n {1} ", e.Message, e.StackTrace));
                KeepAside(PlayerSettings.Current.PlayerCorruptKey, text);
                loaded = null;
            }
            if (loaded == null)
            {
                record = PlayerData.CreatePlayerData();
            }
            else
            {
                record = loaded;
                record.IsNewPlayer = false;
                record.InGuide = false;
                AddOfflineEnergy(record);
            }
        }
        _playerData = record;
        PendingRewards.SettleAtStart(record);
        record.DailyRefresh();
        SavePlayerData();
    }

    /// <summary>Energy produced while the game was closed, then the cap; a clock set back adds nothing.</summary>
    internal static void AddOfflineEnergy(PlayerData record)
    {
        if (record.EndTime == 0) return;
        try
        {
            if (record.EndTime < DateTime.MinValue.Ticks || record.EndTime > DateTime.MaxValue.Ticks)
            {
                Log.Error("EndTime of the player record is out of range: " + record.EndTime);
                return;
            }
            var seconds = Utils.DateDiffSecond(Services.Clock.Now, new DateTime(record.EndTime));
            if (seconds <= 0) return;
            var per = Config.Get<int>("CreateEnergyTime");
            if (per > 0)
            {
                var add = seconds / per;
                if (add > 0) record.Energy = (int)Math.Clamp(record.Energy + add, int.MinValue, int.MaxValue);
            }
            else
            {
                Log.Error("CreateEnergyTime must be at least 1, got " + per);
            }
            var max = Config.Get<int>("MaxEnergy");
            if (record.Energy >= max) record.Energy = max;
        }
        catch (Exception e) when (e is KeyNotFoundException or FormatException)
        {
            // logged by the lookup; the record itself is kept
            Log.Error("offline energy not computed: " + e.Message);
        }
    }

    public void SavePlayerData()
    {
        if (_playerData == null)
        {
            Log.Error("get error while save playerdata : no player record loaded \n ");
            return;
        }
        try
        {
            _playerData.EndTime = Services.Clock.Now.Ticks;
            var settings = Services.Settings;
            settings.SetString(PlayerKey, EncryptRecord(_playerData));
            if (settings is FileSettings { LastError.Length: > 0 } fs)
                Log.Error(string.Format("get error while save playerdata : {0} \n {1} ", fs.LastError, ""));
        }
        catch (Exception e)
        {
            Log.Error(string.Format("get error while save playerdata : {0} \n {1} ", e.Message, e.StackTrace));
        }
    }

    // ---- shared record ----

    public void LoadPublicData()
    {
        var text = Services.Settings.GetString(PublicKey);
        PublicData? record = null;
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                record = GameJson.Read<PublicData>(decrypt(text));
                RecordRepair.FillNulls(record);
            }
            catch (Exception e)
            {
                Log.Error(string.Format("get error while load publicdata : {0} \n {1} ", e.Message, e.StackTrace));
                KeepAside(PlayerSettings.Current.PublicCorruptKey, text);
                record = null;
            }
        }
        _publicData = record ?? PublicData.CreatePublicData();
        SavePublicData();
        StartRobots();
    }

    public void SavePublicData()
    {
        if (_publicData == null)
        {
            Log.Error("get error while save publicdata : no shared record loaded \n ");
            return;
        }
        try
        {
            var settings = Services.Settings;
            settings.SetString(PublicKey, EncryptRecord(_publicData));
            if (settings is FileSettings { LastError.Length: > 0 } fs)
                Log.Error(string.Format("get error while save publicdata : {0} \n {1} ", fs.LastError, ""));
        }
        catch (Exception e)
        {
            Log.Error(string.Format("get error while save publicdata : {0} \n {1} ", e.Message, e.StackTrace));
        }
    }

    /// <summary>
    /// Keeps a stored text that could not be read under a side key, so that a new record saved over it loses
    /// nothing; an older copy already kept there is not overwritten.
    /// </summary>
    private static void KeepAside(string key, string text)
    {
        try
        {
            var settings = Services.Settings;
            var target = key;
            for (var i = 1; settings.HasKey(target) && settings.GetString(target) != text; i++) target = key + "." + i;
            settings.SetString(target, text);
            Log.Warning("the unreadable record is kept under " + target);
            DataNotice.Raise(DataNotice.RecordDamaged);
        }
        catch (Exception e)
        {
            Log.Error("the unreadable record could not be kept aside: " + e.Message);
        }
    }

    // ---- adverts ----

    /// <summary>After a rewarded advert: count it, start the cool-down ("ADCD" seconds) and save.</summary>
    public void ResetADCDTime()
    {
        if (_playerData != null) _playerData.videoNum += 1;
        adCDTimes = Config.Get("ADCD", 3);
        SDKManager.Instance?.ReportTenVideo();
        SavePlayerData();
    }

    /// <summary>Takes the server's advert counters and saves.</summary>
    public void SyncAdCount(int adCoin, int adCount)
    {
        if (_playerData == null) return;
        _playerData.AdCoin = adCoin;
        _playerData.TotalADCount = adCount;
        SavePlayerData();
    }

    /// <summary>Asks the game server for its advert counters and takes them.</summary>
    public void SyncAdCount()
    {
        var net = NetWork.Instance;
        if (net == null)
        {
            Log.Error("SyncAdCount: no network client");
            return;
        }
        net.Send(NetWork.SyncAdCount, "", msg =>
        {
            if (GameJson.TryRead<SyncAdCountResp>(msg, out var resp, out var error) && resp != null)
                SyncAdCount(resp.adCoin, resp.adCount);
            else
                Log.Error("syncadcount reply unreadable: " + error);
        }, null);
    }

    // ---- frame ----

    private DateTime _runDate;

    protected override void Update()
    {
        var dt = Time.deltaTime;
        _playerData?.UpdateTime(dt);
        _publicData?.UpdateTime(dt);
        adCDTimes -= dt;
        CheckDateChange();
    }

    /// <summary>Midnight while the game runs starts the new day as a start would (daily tasks, online time, ...).</summary>
    private void CheckDateChange()
    {
        var today = Services.Clock.Now.Date;
        if (today == _runDate) return;
        var first = _runDate == default;
        _runDate = today;
        if (first || _playerData == null) return;
        _playerData.DailyRefresh();
        SavePlayerData();
    }

    /// <summary>Sets both records directly (tools and tests that build records in memory).</summary>
    internal void SetRecords(PlayerData player, PublicData? shared = null)
    {
        _playerData = player;
        _publicData = shared ?? _publicData;
        if (_rijndaelManaged == null)
        {
            _encryptKey = PlayerSettings.Current.SaveKey;
            try { _rijndaelManaged = new Cryption(_encryptKey); } catch (Exception) { _rijndaelManaged = null; }
        }
    }
}

/// <summary>Replaces JSON nulls in a loaded record by empty texts, lists and records, so no later rule trips over them.</summary>
internal static class RecordRepair
{
    public static void FillNulls(object record) => Fill(record, 0);

    private static void Fill(object obj, int depth)
    {
        if (depth > 8) return;
        foreach (var f in obj.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var t = f.FieldType;
            var value = f.GetValue(obj);
            if (t == typeof(string))
            {
                if (value == null) f.SetValue(obj, "");
                continue;
            }
            if (t.IsValueType) continue;
            if (value == null)
            {
                if (t.GetConstructor(Type.EmptyTypes) == null) continue;
                value = Activator.CreateInstance(t);
                f.SetValue(obj, value);
            }
            if (value is IList list)
            {
                for (var i = list.Count - 1; i >= 0; i--)
                {
                    if (list[i] == null)
                    {
                        var et = t.IsGenericType ? t.GetGenericArguments()[0] : typeof(object);
                        if (et == typeof(string)) list[i] = "";
                        else list.RemoveAt(i);
                    }
                    else if (!list[i]!.GetType().IsValueType && list[i] is not string) Fill(list[i]!, depth + 1);
                }
            }
            else if (value != null && t.Namespace == typeof(RecordRepair).Namespace)
            {
                Fill(value, depth + 1);
            }
        }
    }
}
