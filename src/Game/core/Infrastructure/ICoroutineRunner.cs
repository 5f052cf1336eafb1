using System.Collections;
using Quelvar.Engine;

namespace CodeBase.Infrastructure;

/// <summary>Runs timed routines for plain classes on a persistent component.</summary>
public interface ICoroutineRunner
{
    Coroutine StartCoroutine(IEnumerator routine);
    void StopCoroutine(IEnumerator routine);
    void StopCoroutine(Coroutine routine);
}
