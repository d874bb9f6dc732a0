namespace morvel.endpoint;

/// <summary>The outcome callback of an invite flow's request: it stores into its context and wakes the flow.</summary>
public sealed class CredentialResult
{
    public readonly CredentialContext ctx;

    public CredentialResult(CredentialContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        this.ctx = ctx;
    }

    public OskryService.Result get() => (source, code, result) => ctx.store(source, code, result);
}
