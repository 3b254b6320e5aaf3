/*
 * Keeps a table of named states, at most one of them current, and passes enter, update and exit
 * calls to it. States are registered through Add; setting NextState stores a request, and the
 * Update that handles it switches states instead of updating one. The typed parameters are a store
 * shared by all states, and switching states leaves them as they are.
 */
using System.Numerics;
using Slowfire.Engine;

namespace Kd;

/// <summary>
/// A finite-state machine with string-named states. A requested state is entered on the next
/// <see cref="Update"/>, so a state may request its successor from its own callbacks; requesting
/// "None" leaves the current state at once.
/// </summary>
public class LiteFSM
{
    /// <summary>
    /// Doubles as the marker for no pending request, so a state registered under this name can't be
    /// entered.
    /// </summary>
    public const string NoneName = "None";

    /// <summary>
    /// One dictionary per type, so the same parameter name can hold an int and a float
    /// independently.
    /// </summary>
    protected Dictionary<string, LiteFSMState> mStates = new();
    protected Dictionary<string, int> mIntParams = new();
    protected Dictionary<string, float> mFloatParams = new();
    protected Dictionary<string, long> mLongParams = new();
    protected Dictionary<string, bool> mBoolParams = new();
    protected Dictionary<string, string> mStringParams = new();
    protected Dictionary<string, Vector3> mVec3Params = new();
    protected Dictionary<string, GameObject?> mGameObjectParams = new();
    protected LiteFSMState? mCurState;
    protected string mNextState = NoneName;

    /// <summary>
    /// Makes the NextState setter discard requests, "None" included; Update ignores it, so a
    /// request already pending still goes through.
    /// </summary>
    public bool StateLocked;

    public LiteFSMState? CurState => mCurState;

    public string NextState
    {
        get => mNextState;
        set
        {
            if (StateLocked) return;
            // Naming the current state cancels a pending request: in A, asking for B and then A
            // before Update leaves A running with no exit or enter call.
            if (mCurState is not null && mCurState.Name == value)
            {
                mNextState = NoneName;
                return;
            }
            mNextState = value;
            if (value == NoneName)
            {
                // The exit callback runs first, so it can still read CurState.
                mCurState?.OnNotifyExit();
                mCurState = null;
            }
        }
    }

    public void Update(float deltaTime)
    {
        if (mNextState != NoneName)
        {
            if (!mStates.TryGetValue(mNextState, out var next))
            {
                // The name stays pending, so later calls stop here too, without updating the
                // current state, until the request changes or such a state is added.
                Log.Error($"LiteFSM: no state named '{mNextState}'");
                return;
            }
            next.LastState = mCurState?.Name ?? NoneName;
            // Reset before entry: entering and then two updates of 0.5 give TickTime 0, 0.5, 1.
            next.TickTime = 0f;
            mCurState?.OnNotifyExit();
            // Cleared after the exit callback, which drops a successor requested there, but before
            // the enter callback, whose request survives for the next Update.
            mNextState = NoneName;
            mCurState = next;
            next.OnNotifyEnter();
        }
        else if (mCurState is not null)
        {
            mCurState.DeltaTime = deltaTime;
            mCurState.TickTime += deltaTime;
            mCurState.OnNotifyUpdate();
        }
    }

    /// <summary>
    /// Runs no exit callback, and keeps the parameters and any pending request.
    /// </summary>
    public void Clear()
    {
        mCurState = null;
        mStates.Clear();
    }

    public LiteFSMState Add(string name, LiteFSMState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (mStates.ContainsKey(name))
        {
            Log.Error($"LiteFSM: a state named '{name}' already exists");
            // Hands back the rejected argument, not the registered state; its Name and Performer
            // stay untouched.
            return state;
        }
        state.Name = name;
        state.Performer = this;
        mStates.Add(name, state);
        return state;
    }

    public LiteFSMState Add(string name, Action<LiteFSMState>? onEnter, Action<LiteFSMState>? onUpdate, Action<LiteFSMState>? onExit)
    {
        var state = new LiteFSMState();
        state.OnEnter += onEnter;
        state.OnUpdate += onUpdate;
        state.OnExit += onExit;
        return Add(name, state);
    }

    public float SetFloatParam(string name, float v) => mFloatParams[name] = v;
    public float GetFloatParam(string name, float defaultfloat) => mFloatParams.GetValueOrDefault(name, defaultfloat);
    public long SetLongParam(string name, long v) => mLongParams[name] = v;
    public long GetLongParam(string name, long defaultLong) => mLongParams.GetValueOrDefault(name, defaultLong);
    public int SetIntParam(string name, int v) => mIntParams[name] = v;
    public int GetIntParam(string name, int defaultInt) => mIntParams.GetValueOrDefault(name, defaultInt);
    public bool SetBoolParam(string name, bool v) => mBoolParams[name] = v;
    public bool GetBoolParam(string name, bool defaultBool) => mBoolParams.GetValueOrDefault(name, defaultBool);
    public string SetStringParam(string name, string v) => mStringParams[name] = v;
    public string GetStringParam(string name, string defaultString) => mStringParams.GetValueOrDefault(name, defaultString);
    public Vector3 SetVec3Param(string name, Vector3 v) => mVec3Params[name] = v;
    public Vector3 GetVec3Param(string name) => GetVec3Param(name, Vector3.Zero);
    public Vector3 GetVec3Param(string name, Vector3 defaultVec3) => mVec3Params.GetValueOrDefault(name, defaultVec3);
    public GameObject? SetGameObjParam(string name, GameObject? go) => mGameObjectParams[name] = go;
    public GameObject? GetGameObjParam(string name) => GetGameObjParam(name, null);
    /// <summary>
    /// A stored null counts as present and is returned instead of the default.
    /// </summary>
    public GameObject? GetGameObjParam(string name, GameObject? defaultObj) => mGameObjectParams.GetValueOrDefault(name, defaultObj);
}
