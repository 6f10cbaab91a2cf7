namespace QV.ATT;

/// <summary>The platform's tracking-authorisation prompt.</summary>
public interface IAtt
{
    Task<bool> ShowAtt();
}
