using System.Collections;

namespace ILRuntimeAdapter;

/// <summary>
/// The work of one loading job: a routine for <paramref name="arg"/> that hands its outcome to
/// <paramref name="result"/> at any point before it ends (a later call replaces an earlier one), or never.
/// </summary>
public delegate IEnumerator OnHandle<TA, TR>(TA arg, Action<TR> result);
