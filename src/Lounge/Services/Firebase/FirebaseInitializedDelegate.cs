/*
 * Handler type for ZelkFirebaseController's set-up event, which passes the controller itself.
 */
namespace Lounge.Services.Firebase;

public delegate void FirebaseInitializedDelegate(ZelkFirebaseController controller);
