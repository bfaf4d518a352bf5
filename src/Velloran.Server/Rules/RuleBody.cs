using Velloran.Server.Storage;

namespace Velloran.Server.Rules;

/// <summary>
/// One rule's work on a request: it reads the request, checks it against the tables and the
/// document, and changes the document through the context; a refusal is a <see cref="RuleException"/>.
/// </summary>
public delegate ValueTask RuleBody(RequestReader req, PlayerContext ctx, IPlayerReads reads);
