/*
 * Takes no arguments, since EOSBackendController raises it only after a successful login.
 */
namespace Lounge.Net.Eos;

public delegate void EOSInitializedDelegate();
