using System.Runtime.InteropServices;
using System.Text;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Speech on Windows through the native "WindowsVoice" library, loaded by name only on Windows.
/// The first enabled instance owns the engine: it starts it, and stops it when destroyed.
/// </summary>
public class WindowsVoice : Behaviour
{
    public static WindowsVoice? theVoice { get => Single<WindowsVoice>.Value; set => Single<WindowsVoice>.Value = value; }

    /// <summary>The library's entry points; replaced where the library is not there to load.</summary>
    public interface INative
    {
        void initSpeech();
        void destroySpeech();
        void addToSpeechQueue(string s);
        void clearSpeechQueue();
        void statusMessage(StringBuilder str, int length);
    }

    /// <summary>The engine in use: the native library on Windows, none elsewhere (per runtime).</summary>
    public static INative? Native { get => Speech.Native; set => Speech.Native = value; }

    sealed class SpeechEngine { public INative? Native = OperatingSystem.IsWindows() ? new Library() : null; }
    static SpeechEngine Speech => Single<SpeechEngine>.Get(static () => new SpeechEngine());

    protected override void OnEnable()
    {
        if (theVoice != null) return;
        theVoice = this;
        Log.Info("Initializing speech");
        if (Native == null) { Log.Warning("Speech through the Windows voice library is not available on this system"); return; }
        try { Native.initSpeech(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("The Windows voice library could not be loaded: " + e.Message);
            Native = null;
        }
    }

    protected override void OnDestroy()
    {
        if (theVoice != this) return;
        Log.Info("Destroying speech");
        try { Native?.destroySpeech(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        theVoice = null;
    }

    /// <summary>Queues <paramref name="msg"/> when <paramref name="delay"/> is 0; any other delay speaks nothing.</summary>
    public static void speak(string msg, float delay = 0f)
    {
        if (delay != 0f) return;
        Native?.addToSpeechQueue(msg);
    }

    public static string GetStatusMessage()
    {
        if (Native == null) return "";
        var sb = new StringBuilder(40);
        Native.statusMessage(sb, 40);
        return sb.ToString();
    }

    sealed class Library : INative
    {
        const string Lib = "WindowsVoice";
        [DllImport(Lib, EntryPoint = "initSpeech")] static extern void Init();
        [DllImport(Lib, EntryPoint = "destroySpeech")] static extern void Destroy();
        [DllImport(Lib, EntryPoint = "addToSpeechQueue", CharSet = CharSet.Unicode)] static extern void Add(string s);
        [DllImport(Lib, EntryPoint = "clearSpeechQueue")] static extern void Clear();
        [DllImport(Lib, EntryPoint = "statusMessage", CharSet = CharSet.Unicode)] static extern void Status(StringBuilder str, int length);
        public void initSpeech() => Init();
        public void destroySpeech() => Destroy();
        public void addToSpeechQueue(string s) => Add(s);
        public void clearSpeechQueue() => Clear();
        public void statusMessage(StringBuilder str, int length) => Status(str, length);
    }
}

/// <summary>Speaks one sample sentence on its first frame; <see cref="SaySomething"/> queues any text.</summary>
public class TextToSpeechManager : Behaviour
{
    public const string Sample = "Hello, this is some sample text to speech";

    protected override void Start() => SaySomething(Sample);

    public void SaySomething(string text) => WindowsVoice.Native?.addToSpeechQueue(text);
}
