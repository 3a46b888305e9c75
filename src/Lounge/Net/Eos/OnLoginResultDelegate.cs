/*
 * Receives the login's result code from EOSBackendController, or UnexpectedError without an
 * answer.
 */
namespace Lounge.Net.Eos;

public delegate void OnLoginResultDelegate(ZNetResult result);
