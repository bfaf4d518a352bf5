/*
 * A pooled object whose disposal returns it to PoolManager.
 */
namespace Velloran.Game.Tests.Core;

internal sealed class PooledThing : SObject
{
    public override void DisposeObject() => PoolManager.Instance.Push(this);
}
