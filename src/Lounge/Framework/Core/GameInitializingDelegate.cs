using System.Collections;

namespace Lounge.Framework.Core;

/// <summary>A start-up subscriber: returns the routine that start-up waits for.</summary>
public delegate IEnumerator GameInitializingDelegate();
