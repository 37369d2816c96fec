namespace Rollmorph.Game;

/// <summary>Start-up state of a long-lived service.</summary>
public enum ManagerStatus { Shutdown = 0, Initializing = 1, Started = 2 }

/// <summary>A service that the start-up sequence starts and polls.</summary>
public interface IGameManager
{
    ManagerStatus status { get; }
    void Startup();
}
