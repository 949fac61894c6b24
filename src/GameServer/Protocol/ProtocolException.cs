namespace IdleAngel.GameServer.Protocol;

/// <summary>A request the server refuses; answered with 400 and the one-line reason.</summary>
public sealed class ProtocolException(string reason) : Exception(reason);
