namespace Bowling.Multiplayer.Protocol;

/// <summary>Fixed numbers of the wire protocol; both sides check every packet against them.</summary>
public static class ProtocolLimits
{
    /// <summary>Bumped whenever a message layout changes; peers of other revisions are refused at connect.</summary>
    public const ushort Revision = 2;

    public const int DefaultPort = 5055;

    /// <summary>The application identity the game and the server use unless told otherwise (not a secret).</summary>
    public const string DefaultApplicationKey = "bowling-room-service";

    public const int MaxKeyBytes = 64;

    /// <summary>A host name as DNS allows it, or an address.</summary>
    public const int MaxHostBytes = 253;

    public const int MaxGameVersionBytes = 64;
    public const int MaxNickNameBytes = 64;
    public const int MaxRoomNameBytes = 64;
    public const int MaxPropertyKeyBytes = 32;
    public const int MaxProperties = 16;
    public const int MaxMethodNameBytes = 64;
    public const int MaxTemplateNameBytes = 64;
    public const int MaxStringArgumentBytes = 1024;

    /// <summary>The text of a failed join or create.</summary>
    public const int MaxErrorMessageBytes = 256;

    public const int MaxArguments = 16;
    public const int MaxStreamEntryBytes = 256;
    public const int MaxStreamEntries = 64;

    /// <summary>Keeps a stream message (and its relay, 4 bytes longer) within the smallest datagram the transport starts with.</summary>
    public const int MaxStreamMessageBytes = 400;

    public const int MaxPlayersPerRoom = 255;
    public const int MaxObjectsPerRoom = 2000;

    /// <summary>
    /// View identities below this are placed in a scene and belong to the room; created objects get
    /// actor × stride + sequence, so the server can tell who may create which identity.
    /// </summary>
    public const int ViewIdsPerActor = 100_000;

    public const int MaxActorNumber = int.MaxValue / ViewIdsPerActor - 1;

    /// <summary>Reliable, ordered: room traffic, remote calls, creation and removal.</summary>
    public const byte ReliableChannel = 0;

    /// <summary>Sequenced: state streams (an older update is dropped behind a newer one).</summary>
    public const byte StreamChannel = 1;

    public const int ChannelCount = 2;

    public static bool IsSceneViewId(int viewId) => viewId > 0 && viewId < ViewIdsPerActor;

    /// <summary>The actor whose range holds a created object's identity (0 for scene views).</summary>
    public static int ActorOfViewId(int viewId) => viewId >= ViewIdsPerActor ? viewId / ViewIdsPerActor : 0;
}
