using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The start-up sequencer on the long-lived services object. The first services object survives
/// every scene load and starts its services in a fixed order, then polls once per frame until all
/// of them report <see cref="ManagerStatus.Started"/>; a later copy (the main scene loaded again)
/// destroys itself at creation and starts nothing.
/// </summary>
public sealed class Managers : Component
{
    static Managers? instance;
    static LocalizationUpdateComponentText? localizationUpdateText;
    static AudioManager? audio;
    static AdmobSet? admobManager;

    /// <summary>The single instance; empty once its object is gone.</summary>
    public static Managers? _Managers { get => instance.Alive(); set => instance = value; }

    /// <summary>The language-detection service on the services object.</summary>
    public static LocalizationUpdateComponentText? LocalizationUpdateText { get => localizationUpdateText.Alive(); private set => localizationUpdateText = value; }

    /// <summary>
    /// The audio service on the services object (the settings panel reads the volumes through it). Set
    /// when the first services object wakes, before the service has started: it is there from the scene's
    /// first frame, while <see cref="AudioManager._AudioManager"/> waits for the service's start.
    /// </summary>
    public static AudioManager? Audio { get => audio.Alive(); private set => audio = value; }

    /// <summary>The ad adapter on the services object.</summary>
    public static AdmobSet? AdmobManager { get => admobManager.Alive(); private set => admobManager = value; }

    /// <summary>The services in start order. Only services present on the object are listed.</summary>
    List<IGameManager> _startSequence = new();

    protected override void Awake()
    {
        if (_Managers is null)
        {
            Runtime.KeepAcrossScenes(GameObject);
            InitializeManagers();
        }
        else if (_Managers != this)
        {
            Log.Info("Destroy managers... " + Name);
            GameObject.Destroy();
        }
    }

    void InitializeManagers()
    {
        Log.Info("InitializeManagers... " + Name);
        _Managers = this;
        LocalizationUpdateText = GetComponent<LocalizationUpdateComponentText>();
        Audio = GetComponent<AudioManager>();
        AdmobManager = GetComponent<AdmobSet>();

        // Start order: language detection, audio, ads. A service whose component is not on the
        // object is left out, so the count is what is there.
        _startSequence = new List<IGameManager>();
        if (LocalizationUpdateText is not null) _startSequence.Add(LocalizationUpdateText);
        if (Audio is not null) _startSequence.Add(Audio);
        if (AdmobManager is not null) _startSequence.Add(AdmobManager);

        Log.Info("Managers. count=" + _startSequence.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        StartRoutine(StartupManagers());
    }

    IEnumerator<Wait> StartupManagers()
    {
        foreach (var manager in _startSequence) manager.Startup();
        yield return Wait.Frame;

        int total = _startSequence.Count;
        int ready = 0;
        while (ready < total)
        {
            int last = ready;
            ready = 0;
            foreach (var manager in _startSequence)
                if (manager.status == ManagerStatus.Started) ready++;
            if (ready > last) Log.Info("Progress: " + ready + "/" + total);
            yield return Wait.Frame;
        }
        Log.Info("All managers started up");
    }
}
