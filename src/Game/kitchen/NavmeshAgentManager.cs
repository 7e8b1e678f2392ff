using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Navigation;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Kitchen;

/// <summary>
/// A thin wrapper of a navigation agent shared by the player, customers and employees: one walk at a time, with
/// the callback of the current walk called once when the object is within the agent's stopping distance of the
/// destination (straight-line distance). Starting a walk replaces the previous walk's callback.
/// </summary>
public class NavmeshAgentManager : Component
{
    [SerializeField] internal NavAgent? _agent;

    /// <summary>A walk is under way (run-time state, visible to the editor).</summary>
    [SerializeField] internal bool _agentMoving;

    // The current walk's arrival callback (one at most); taken out before it is called, so it may start the next walk.
    private Action? _onArrival;

    public NavAgent? Agent => _agent;
    public bool AgentMoving => _agentMoving;

    /// <summary>
    /// Resumes the agent, sends it to <paramref name="destination"/> and marks the walk as under way. Every earlier
    /// arrival callback is dropped; <paramref name="onArrival"/>, when given, becomes the only one.
    /// </summary>
    public void SetupAgentMovement(Vector3 destination, Action? onArrival)
    {
        _onArrival = null;
        if (_agent is null)
        {
            Log.Warning($"{nameof(NavmeshAgentManager)} on '{name}': no navigation agent, walk not started");
            return;
        }
        _agent.isStopped = false;
        if (!_agent.SetDestination(destination))
        {
            // The agent explains why; marking the walk under way would report an arrival at once, where it stands.
            _agentMoving = false;
            return;
        }
        _agentMoving = true;
        _onArrival = onArrival;
    }

    /// <summary>Marks the walk as over and halts the agent.</summary>
    public void StopAgent()
    {
        _agentMoving = false;
        if (_agent is not null) _agent.isStopped = true;
    }

    /// <summary>Sets the agent's walking speed (customers and employees; the player keeps the agent's own speed).</summary>
    public void SetSpeed(float speed)
    {
        if (_agent is null)
        {
            Log.Warning($"{nameof(NavmeshAgentManager)} on '{name}': no navigation agent, speed not set");
            return;
        }
        _agent.speed = speed;
    }

    protected override void Update()
    {
        if (!_agentMoving || _agent is null) return;
        if (Vector3.Distance(transform.position, _agent.destination) > _agent.stoppingDistance) return;

        StopAgent();
        var onArrival = _onArrival;
        _onArrival = null;
        onArrival?.Invoke();
    }

    protected override void OnDisable() => _onArrival = null;
}
