/*
 * Runs once per host frame in two halves: EarlyFrame polls the client, which reports back through
 * the IRoomClientHandler methods, and LateFrame writes streams, flushes and advances the client.
 * NetworkView registers itself here under its number, and received calls, streams and removals
 * find their object through that map. New objects, whether created here or announced by the room,
 * go through Spawn, which offers an identity that the view claims while it awakes. LoadLevel holds
 * the client, and the load phase carries that hold through OnSceneLoaded and LateFrame to the
 * release in the following EarlyFrame. Exceptions from streamed components, callbacks and remote
 * methods are logged one by one, so the others still get their turn.
 */
using System.Numerics;
using System.Reflection;
using Bowling.Engine.Core;
using Bowling.Multiplayer.Client;
using Bowling.Multiplayer.Protocol;

namespace Bowling.Multiplayer;

/// <summary>
/// The room service's client inside one game host: polls the connection before each frame and delivers
/// its reports and calls there, maps view numbers to objects, writes streams at the send rate, creates
/// and removes networked objects through the templates, and holds incoming traffic while a scene loads.
/// </summary>
public sealed class NetworkSystem : EngineSystem, IRoomClientHandler
{
    /// <summary>
    /// Moves None to WaitingForScene in LoadLevel, to SceneBuilt in OnSceneLoaded, and back to None
    /// in LateFrame, which then asks for the release.
    /// </summary>
    private enum LoadPhase { None, WaitingForScene, SceneBuilt }

    private readonly EngineContext _context;
    private readonly Dictionary<int, NetworkView> _views = new();
    /// <summary>
    /// Copy of the views taken before streams are written, because stream code may create or
    /// destroy objects and so change _views during the loop.
    /// </summary>
    private readonly List<NetworkView> _viewScratch = new();
    private readonly List<INetworkCallbacks> _callbackScratch = new();
    private readonly Dictionary<Type, RemoteMethodTable> _methodTables = new();
    private readonly NetworkStream _writeStream = new();
    private readonly NetworkStream _readStream = new();
    /// <summary>
    /// Non-null only while Spawn builds a template; a view awaking in that time may take its number
    /// and owner from here.
    /// </summary>
    private NetworkObjectInfo? _pendingIdentity;
    /// <summary>
    /// Set by the first view that claims, so one spawn cannot give its number to two views.
    /// </summary>
    private bool _pendingClaimed;
    private LoadPhase _loadPhase;
    private bool _releaseHeld;
    private double _sendClock;
    private double _streamClock;
    private int _sendRate;
    private int _streamRate;

    private NetworkSystem(EngineContext context, NetworkSettings settings)
    {
        _context = context;
        Settings = settings;
        // Clamped to at least 1 because Tick divides by the rate; the property setters keep the
        // same range.
        _sendRate = Math.Clamp(settings.SendRate, 1, 120);
        _streamRate = Math.Clamp(settings.StreamRate, 1, 120);
        Client = new RoomClient(this, settings.ApplicationKey, Log, settings.ManualTransport);
        context.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Adds the network system to a host (once; a second call returns the first).</summary>
    public static NetworkSystem Install(EngineContext context, NetworkSettings? settings = null)
    {
        // When a system already exists, the settings passed in are ignored and the existing one
        // keeps its own.
        if (context.Find<NetworkSystem>() is { } existing) return existing;
        return context.AddSystem(new NetworkSystem(context, settings ?? new NetworkSettings()));
    }

    /// <summary>The host's network system, installed with default settings on first use.</summary>
    public static NetworkSystem Get(EngineContext context) => context.Find<NetworkSystem>() ?? Install(context);

    public override int Order => -100;

    public NetworkSettings Settings { get; }

    public RoomClient Client { get; }

    /// <summary>Transport flushes per second (outgoing traffic is dispatched this often).</summary>
    public int SendRate
    {
        get => _sendRate;
        // A value of 0 becomes 1 and 500 becomes 120. The clock is not reset, so the new interval
        // applies from the next LateFrame.
        set => _sendRate = Math.Clamp(value, 1, 120);
    }

    /// <summary>How often per second the streams of this client's objects are written.</summary>
    public int StreamRate
    {
        get => _streamRate;
        set => _streamRate = Math.Clamp(value, 1, 120);
    }

    /// <summary>
    /// The actor number of the player whose remote call is running now; 0 while no received call runs
    /// (a call this client sent itself to all runs here with 0).
    /// </summary>
    public int CallSender { get; private set; }

    /// <summary>Received remote calls refused here (foreign name, wrong sender, argument out of range).</summary>
    public int RefusedCalls { get; private set; }

    /// <summary>Refuses the received call that is running: one log line, sparingly once they pile up.</summary>
    public void RefuseCall(string methodName, string why)
    {
        // Refusals 1 to 10 are logged, then 100, 200 and so on, while each one is counted. The
        // line names CallSender, so call this while the received call is still running; afterwards
        // it would read player 0.
        RefusedCalls++;
        if (RefusedCalls <= 10 || RefusedCalls % 100 == 0)
            Log($"Remote call \"{methodName}\" from player {CallSender} refused: {why} ({RefusedCalls} so far).");
    }

    /// <summary>Incoming traffic waits for a scene load to finish.</summary>
    public bool IsHoldingMessages => Client.Holding;

    internal void Log(string line) => _context.Log.Line(line);

    /// <summary>Connects to the configured server, falling back to one in this process when it is local and silent.</summary>
    public bool Connect(string gameVersion) => Connect(gameVersion, Settings.ServerHost, Settings.ServerPort);

    public bool Connect(string gameVersion, string host, int port)
    {
        // Exact, case-sensitive match on three spellings; for another host no embedded server is
        // handed to the client, so there is no fallback.
        var local = host is "127.0.0.1" or "localhost" or "::1";
        var embed = local ? Settings.StartEmbeddedServer : null;
        return Client.Connect(host == "localhost" ? "127.0.0.1" : host, port, gameVersion, embed, Settings.EmbeddedServerWait);
    }

    public override void EarlyFrame()
    {
        // The release comes one frame after LateFrame asked for it and before Poll, so held
        // traffic is let go at the start of a frame, ahead of this frame's polling.
        if (_releaseHeld)
        {
            _releaseHeld = false;
            Client.Release();
        }
        Client.Poll();
    }

    public override void LateFrame()
    {
        if (_loadPhase == LoadPhase.SceneBuilt)
        {
            // The new scene has had its first frame (its objects have started); deliver before the next.
            _loadPhase = LoadPhase.None;
            // Only a flag is set here: releasing now would let traffic go at the end of the frame
            // instead of in EarlyFrame.
            _releaseHeld = true;
        }
        // Unscaled time keeps the network rates steady when the game's time scale is slowed or set
        // to zero.
        var dt = _context.Time.UnscaledDeltaTime;
        // Tick stands before the room check so that the stream clock also runs outside a room.
        // Streams are written ahead of the flush below, so when both are due in one frame the
        // flush comes after the new data.
        if (Tick(ref _streamClock, dt, _streamRate) && Client.InRoom) WriteStreams();
        if (Tick(ref _sendClock, dt, _sendRate)) Client.Flush();
        Client.Advance(dt);
    }

    /// <summary>
    /// Adds the frame time and reports whether an interval has passed, at most once per call. At
    /// rate 20 the interval is 0.05 s: a clock of 0.04 plus a frame of 0.02 gives 0.06, which ticks
    /// and keeps 0.01, so the average rate holds. At 0.10 or more the remainder is dropped, so a
    /// long frame is not followed by a burst of catch-up ticks.
    /// </summary>
    private static bool Tick(ref double clock, double dt, int rate)
    {
        clock += dt;
        var interval = 1.0 / rate;
        if (clock < interval) return false;
        clock = clock >= 2 * interval ? 0 : clock - interval;
        return true;
    }

    public override void Shutdown()
    {
        // Without this the scene system's event would keep a reference to this object and go on
        // calling it after shutdown.
        _context.Scenes.SceneLoaded -= OnSceneLoaded;
        Client.Dispose();
    }

    private void OnSceneLoaded(Scene scene)
    {
        // A scene loaded outside LoadLevel finds the phase at None and changes nothing, since no
        // traffic was held for it.
        if (_loadPhase == LoadPhase.WaitingForScene) _loadPhase = LoadPhase.SceneBuilt;
    }

    /// <summary>Loads a scene for the room: incoming traffic waits until the new scene's objects exist.</summary>
    public void LoadLevel(int buildIndex)
    {
        // Checked before Hold, because only a finished scene load leads to the release; holding
        // for a scene that cannot load would leave traffic waiting.
        if (!_context.Scenes.IsRegistered(buildIndex))
        {
            Log($"LoadLevel: scene {buildIndex} is not registered.");
            return;
        }
        // Hold and phase are set before the load starts, so OnSceneLoaded finds WaitingForScene
        // even if the event is raised from within LoadScene.
        Client.Hold();
        _loadPhase = LoadPhase.WaitingForScene;
        _context.Scenes.LoadScene(buildIndex);
    }

    internal bool Register(NetworkView view)
    {
        // A live holder keeps its number and the newcomer gets false, which NetworkView remembers
        // so that it does not unregister later. A destroyed holder is simply replaced, and
        // registering the same view again succeeds.
        if (_views.TryGetValue(view.ViewId, out var other) && other != view && other.IsAlive())
        {
            Log($"Two network views share number {view.ViewId} ({other.name} and {view.name}); the second is not networked.");
            return false;
        }
        _views[view.ViewId] = view;
        return true;
    }

    internal void Unregister(NetworkView view)
    {
        // Removes the entry only if it still points to this view: a successor may have taken the
        // number from a destroyed view whose OnDestroy runs later. A second call for the same view
        // does nothing.
        if (_views.TryGetValue(view.ViewId, out var current) && current == view) _views.Remove(view.ViewId);
    }

    /// <summary>
    /// A destroyed view counts as missing even while its entry is still in the map, so callers need
    /// no check of their own.
    /// </summary>
    public NetworkView? FindView(int viewId) => _views.TryGetValue(viewId, out var v) && v.IsAlive() ? v : null;

    internal bool ClaimPendingIdentity(NetworkView view, out int viewId, out int creator)
    {
        viewId = creator = 0;
        // Called from a view's Awake. Only a view on an object without a parent may claim, so
        // views on child objects of a template do not take the identity meant for its root. On
        // refusal both out values stay 0.
        if (_pendingIdentity is null || _pendingClaimed || view.transform.parent is not null) return false;
        _pendingClaimed = true;
        viewId = _pendingIdentity.ViewId;
        creator = _pendingIdentity.OwnerActorNumber;
        return true;
    }

    // ---- remote calls ----

    internal void SendRemoteCall(NetworkView view, string methodName, RemoteTarget target, object?[] arguments)
    {
        // Rpc takes a params array, and a caller passing a bare null hands over a null array
        // instead of one null argument; it is treated as no arguments.
        arguments ??= [];
        if (view.ViewId == 0)
        {
            Log($"Remote call \"{methodName}\" not sent: {view.name} has no view number.");
            return;
        }
        // Checked before the local run, so a call that cannot be sent does not take effect on this
        // client alone.
        if (!Client.CanSendRemoteCall(methodName, arguments, out var reason))
        {
            Log($"Remote call \"{methodName}\" not sent: {reason}.");
            return;
        }
        // The local run skips MayRun, which judges received calls only, and happens outside a room
        // too. Because it precedes the send, remote calls made inside the method are handed to the
        // client before this one.
        if (target == RemoteTarget.All) Dispatch(view, methodName, arguments);
        if (Client.InRoom) Client.SendRemoteCall(view.ViewId, methodName, arguments);
    }

    /// <summary>
    /// Runs the method on each component of the object whose table has a match for both name and
    /// arguments, not just on the first.
    /// </summary>
    private void Dispatch(NetworkView view, string methodName, object?[] arguments)
    {
        var found = false;
        foreach (var component in view.GetComponents<Component>())
        {
            // The components were collected before the loop, and a method run for an earlier one
            // may have destroyed this one.
            if (component.IsDestroyed) continue;
            var method = TableOf(component.GetType()).Find(methodName, arguments);
            if (method is null) continue;
            found = true;
            try
            {
                // Reflection wraps an exception thrown by the method in TargetInvocationException;
                // the inner one is logged because it names the real cause, and the loop goes on.
                method.Invoke(component, arguments);
            }
            catch (TargetInvocationException e)
            {
                Log($"{component.GetType().Name}.{methodName} on {view.name}: {e.InnerException ?? e}");
            }
        }
        // A method that was found but threw still counts as found, so this line reports only calls
        // that matched nothing.
        if (!found)
            Log($"Remote call \"{methodName}\" for {view} dropped: no component there accepts it with {arguments.Length} argument(s) of these types.");
    }

    private RemoteMethodTable TableOf(Type type)
    {
        // Each component type's table is built on its first call and then reused for all later
        // ones.
        if (!_methodTables.TryGetValue(type, out var table)) _methodTables[type] = table = new RemoteMethodTable(type, Log);
        return table;
    }

    // ---- creation and removal ----

    /// <summary>Creates a copy of the named template here and on every other client of the room; this client owns it.</summary>
    public GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0)
    {
        if (!Client.InRoom)
        {
            Log($"\"{templateName}\" not created: networked creation needs a room.");
            return null;
        }
        var template = _context.Templates.Find(templateName);
        if (template is null)
        {
            Log($"\"{templateName}\" not created: no template has that name.");
            return null;
        }
        // A result of 0 means no number could be had, and creation ends with null.
        var viewId = Client.AllocateViewId();
        // Built here before anything is sent, so a template that fails to build is not announced
        // to the others.
        var go = viewId == 0 ? null : Spawn(template, viewId, Client.LocalPlayer.ActorNumber, position, rotation);
        if (go is null) return null;
        if (Client.SendInstantiate(viewId, templateName, position, rotation, group) is null)
        {
            Log($"\"{templateName}\" not created over the network: its name or pose cannot be sent.");
            // Undoes the local copy, which would otherwise exist on this client only; its view
            // unregisters itself in OnDestroy.
            EngineObject.Destroy(go);
            return null;
        }
        return go;
    }

    private GameObject? Spawn(ObjectTemplate template, int viewId, int owner, Vector3 position, Quaternion rotation)
    {
        // Must be set before the template is built, because the view's Awake runs during the build
        // and asks for it through ClaimPendingIdentity.
        _pendingIdentity = new NetworkObjectInfo(viewId, owner, template.Name, position, rotation, 0);
        _pendingClaimed = false;
        GameObject go;
        try
        {
            go = template.Instantiate(position, rotation);
        }
        catch (Exception e)
        {
            Log($"Template \"{template.Name}\" failed to build: {e}");
            return null;
        }
        finally
        {
            // Cleared even when the build throws, so a view awaking later cannot pick up a stale
            // number.
            _pendingIdentity = null;
        }
        // A template without a view on its root gets one here. The pending identity is already
        // cleared, so that view awakes with number 0 and Bind gives it number and owner. A root
        // view that claimed during the build already has the number and is left alone.
        var view = go.GetComponent<NetworkView>() ?? go.AddComponent<NetworkView>();
        if (view.ViewId != viewId) view.Bind(viewId, owner);
        return go;
    }

    /// <summary>Removes a networked object everywhere, if this client may (it is the object's own).</summary>
    public void Destroy(GameObject target)
    {
        if (!target.IsAlive()) return;
        var view = target.GetComponent<NetworkView>();
        // Tested before IsRoomView, which is also true for number 0, so that an object without a
        // number gets the fitting message.
        if (view is null || view.ViewId == 0)
        {
            Log($"{target.name} not removed over the network: it has no network view.");
            return;
        }
        if (view.IsRoomView)
        {
            Log($"{target.name} not removed over the network: objects placed in the scene belong to the room.");
            return;
        }
        if (!view.IsMine)
        {
            Log($"{target.name} not removed: it belongs to player {view.OwnerActorNumber}.");
            return;
        }
        Client.SendDestroy(view.ViewId);
        // Gone for the network now: the removal itself waits for the end of the frame, and a stream
        // written in between would name an object the server no longer knows.
        Unregister(view);
        EngineObject.Destroy(target);
    }

    // ---- streams ----

    private void WriteStreams()
    {
        _viewScratch.Clear();
        _viewScratch.AddRange(_views.Values);
        Client.BeginStreams();
        foreach (var view in _viewScratch)
        {
            // A view in the copy may have been destroyed by an earlier view's stream code. Only
            // the client acting for an object writes it, so an object has one writer at a time,
            // and inactive objects send nothing.
            if (!view.IsAlive() || !view.gameObject.activeInHierarchy || !view.IsMine) continue;
            var observed = view.Observed;
            if (observed.Length == 0) continue;
            _writeStream.BeginWrite();
            foreach (var o in observed)
            {
                if (o is Component { IsDestroyed: true }) continue;
                try
                {
                    o.OnNetworkStream(_writeStream);
                }
                catch (Exception e)
                {
                    Log($"{o.GetType().Name} on {view.name} failed to write its stream: {e}");
                }
            }
            // An overlong stream is dropped whole instead of being cut, and one to which nothing
            // was written is not sent.
            if (_writeStream.Failed) Log($"Stream of {view} not sent: it is longer than the limit.");
            else if (_writeStream.Count > 0) Client.AddStream(view.ViewId, _writeStream.Data);
        }
        Client.EndStreams();
    }

    // ---- reports of the client ----

    private void Report<T>(T argument, Action<INetworkCallbacks, T> call)
    {
        // Collects the receivers first, since a callback may create or destroy objects or load a
        // scene while the loop runs.
        _callbackScratch.Clear();
        foreach (var c in _context.Scenes.AllComponents)
            if (c is INetworkCallbacks cb && c.isActiveAndEnabled) _callbackScratch.Add(cb);
        foreach (var cb in _callbackScratch)
        {
            // Asked again just before the call, because an earlier callback may have disabled or
            // destroyed this receiver.
            if (cb is Component { isActiveAndEnabled: false }) continue;
            try
            {
                call(cb, argument);
            }
            catch (Exception e)
            {
                Log($"{cb.GetType().Name}: {e}");
            }
        }
    }

    void IRoomClientHandler.OnConnected()
    {
        Log("Connected to the room service.");
        // The 0 only fills Report's argument, which this callback does not need. The lambdas here
        // are static and capture nothing; values travel through that argument, two at once as a
        // tuple.
        Report(0, static (c, _) => c.OnConnectedToServer());
    }

    void IRoomClientHandler.OnDisconnected(DisconnectCause cause)
    {
        Log($"Disconnected from the room service: {cause}.");
        Report(cause, static (c, a) => c.OnDisconnected(a));
    }

    void IRoomClientHandler.OnLobbyJoined() => Report(0, static (c, _) => c.OnJoinedLobby());
    void IRoomClientHandler.OnJoinRandomFailed(short code, string message) => Report((code, message), static (c, a) => c.OnJoinRandomFailed(a.code, a.message));
    void IRoomClientHandler.OnCreateRoomFailed(short code, string message) => Report((code, message), static (c, a) => c.OnCreateRoomFailed(a.code, a.message));
    void IRoomClientHandler.OnRoomCreated() => Report(0, static (c, _) => c.OnCreatedRoom());
    void IRoomClientHandler.OnRoomJoined() => Report(0, static (c, _) => c.OnJoinedRoom());
    void IRoomClientHandler.OnLeftRoom() => Report(0, static (c, _) => c.OnLeftRoom());
    void IRoomClientHandler.OnPlayerEntered(NetworkPlayer player) => Report(player, static (c, p) => c.OnPlayerEnteredRoom(p));
    void IRoomClientHandler.OnPlayerLeft(NetworkPlayer player) => Report(player, static (c, p) => c.OnPlayerLeftRoom(p));
    void IRoomClientHandler.OnMasterClientSwitched(NetworkPlayer player) => Report(player, static (c, p) => c.OnMasterClientSwitched(p));
    void IRoomClientHandler.OnPlayerPropertiesUpdated(NetworkPlayer player) => Report(player, static (c, p) => c.OnPlayerPropertiesUpdated(p));

    void IRoomClientHandler.OnRemoteCall(int senderActor, int viewId, string methodName, object?[] arguments)
    {
        if (FindView(viewId) is not { } view)
        {
            Log($"Remote call \"{methodName}\" for view {viewId} dropped: no such object here.");
            return;
        }
        // Set before MayRun, which judges the sender by this property, and reset in the finally
        // block so that code running outside a received call reads 0.
        CallSender = senderActor;
        try
        {
            if (MayRun(methodName, arguments)) Dispatch(view, methodName, arguments);
        }
        finally
        {
            CallSender = 0;
        }
    }

    /// <summary>The game's own rules for a received call; whose turn it is the game checks itself.</summary>
    private bool MayRun(string methodName, object?[] arguments)
    {
        // For another game version no rule applies and the call goes straight to Dispatch.
        if (!CallRules.Governs(Client.GameVersion)) return true;
        if (CallRules.Find(methodName) is not { } rule)
        {
            RefuseCall(methodName, "the game has no such call");
            return false;
        }
        if (Client.FindPlayer(CallSender) is null || CallSender == Client.LocalPlayer.ActorNumber)
        {
            RefuseCall(methodName, "the sender is not another player of the room");
            return false;
        }
        // AnyMember, TurnHolder and a genuine master client pass through to the argument checks;
        // for TurnHolder the turn itself is not tested here. The enum is written with its
        // namespace because the CallSender property hides its name in this class.
        switch (rule.From)
        {
            case Protocol.CallSender.Nobody:
                RefuseCall(methodName, "no player of the game sends it");
                return false;
            case Protocol.CallSender.MasterClient when CallSender != Client.MasterActorNumber:
                RefuseCall(methodName, "only the master client sends it");
                return false;
        }
        // The length is capped so that a received argument list cannot decide how much stack is
        // used.
        Span<int> values = stackalloc int[Math.Min(arguments.Length, ProtocolLimits.MaxArguments)];
        for (var i = 0; i < values.Length; i++)
        {
            // A null, float or string argument fails here, before the range is looked at.
            if (arguments[i] is not int v)
            {
                RefuseCall(methodName, "its arguments are not what the call takes");
                return false;
            }
            values[i] = v;
        }
        // Compares the full argument count, since values may have been cut to the cap. For
        // OtherPlayerCalculateScore, which takes one integer from 0 to 10, a 7 passes while 11 or
        // two integers are refused.
        if (arguments.Length != rule.IntArguments || !rule.ArgumentsInRange(values))
        {
            RefuseCall(methodName, "its arguments are not what the call takes");
            return false;
        }
        return true;
    }

    void IRoomClientHandler.OnObjectCreated(NetworkObjectInfo info)
    {
        // A number already held by a live object is left as it is, so a repeated announcement does
        // not build a second copy.
        if (FindView(info.ViewId) is not null) return;
        var template = _context.Templates.Find(info.TemplateName);
        if (template is null)
        {
            Log($"Networked object {info.ViewId} not created here: no template named \"{info.TemplateName}\".");
            return;
        }
        Spawn(template, info.ViewId, info.OwnerActorNumber, info.Position, info.Rotation);
    }

    void IRoomClientHandler.OnObjectRemoved(int viewId)
    {
        // Destroys locally and sends nothing, as the removal came from the room; an unknown number
        // is ignored. The view leaves the map in its OnDestroy.
        if (FindView(viewId) is { } view) EngineObject.Destroy(view.gameObject);
    }

    void IRoomClientHandler.OnStream(int senderActor, int viewId, ReadOnlySpan<byte> payload)
    {
        // A stream is taken only from the object's current owner and not for an object this client
        // acts for, whose local state would otherwise be overwritten.
        if (FindView(viewId) is not { } view || view.IsMine || view.OwnerActorNumber != senderActor) return;
        // The observed components wrote one after another; they read back in the same order.
        _readStream.BeginRead(payload);
        foreach (var o in view.Observed)
        {
            if (o is Component { IsDestroyed: true }) continue;
            try
            {
                o.OnNetworkStream(_readStream);
            }
            catch (Exception e)
            {
                Log($"{o.GetType().Name} on {view.name} failed to read its stream: {e}");
            }
        }
    }
}
