namespace Football.Online;

/// <summary>A component that takes the remote calls of the table addressed to its object.</summary>
public interface IRemoteCalls
{
    /// <summary>Acts on a call that fits the table; returns why its values cannot be used here, or null.</summary>
    string OnRemoteCall(in RpcCall call, int from);
}
