using System.Globalization;
using ZombieSiege.Game.Core;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Services;

/// <summary>
/// The launch gate of the first scene: brings the services to life, shows splash then logo, and opens
/// "StartScene" once the remote configuration has an outcome (and, if it can, an interstitial has loaded):
/// at 5 s, 5 s plus the remote delay, or 10 s without an outcome.
/// </summary>
public class InitController : Component
{
    public SceneObject? servicesObject;
    public SceneObject? splashImage;
    public SceneObject? logoImage;
    /// <summary>An interstitial has loaded for the launch; the launch scene wires it to the ads.</summary>
    public Func<bool>? interstitialReady;
    /// <summary>Set from the fetch outcome's thread; read on the main thread.</summary>
    public volatile bool isRemoteFetched;
    public bool isInto;

    public const int DefaultDelay = 8;

    private Action<bool>? _handler;

    public override void OnEnabled()
    {
        _handler ??= RemoteFetchCompleted;
        RemoteConfigManager.ActionFetchCompleted += _handler;
    }

    public override void OnDisabled()
    {
        if (_handler != null) RemoteConfigManager.ActionFetchCompleted -= _handler;
    }

    public override void OnFirstRun()
    {
        servicesObject?.SetActive(true);
        CallLater("HandleLogo", 3f, HandleLogo);
        CallLater("CheckRemoteConfig", 5f, CheckRemoteConfig);
    }

    /// <summary>May run on a worker thread: only sets the flag.</summary>
    public void RemoteFetchCompleted(bool isFetched) => isRemoteFetched = true;

    public void HandleLogo()
    {
        splashImage?.SetActive(false);
        logoImage?.SetActive(true);
    }

    public void CheckRemoteConfig()
    {
        if (isRemoteFetched && !isInto)
        {
            isInto = true;
            if (interstitialReady?.Invoke() == true)
            {
                OpenStart();
                return;
            }
            var text = RemoteConfigManager.GetRemoteValue(Constants.LOGO_TIME_FREQUENCY);
            int n = DefaultDelay;
            if (text.Length > 0 && !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out n))
            {
                Engine.Log.Warn($"splashinterstitialdelay \"{text}\" is not a whole number; using {DefaultDelay}");
                n = DefaultDelay;
            }
            Log("LOADING MORE " + n.ToString(CultureInfo.InvariantCulture) + " SEC");
            CallLater("OpenStart", n, OpenStart);
        }
        else
        {
            CallLater("OpenStart", 5f, OpenStart);
        }
    }

    public void OpenStart() => Engine.LoadScene(SceneNames.StartScene);
}
