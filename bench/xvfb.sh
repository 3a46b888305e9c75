# Sourced by the bench scripts: start_xvfb starts a private Xvfb on a random display, waits for its socket and
# exports DISPLAY; the display number is left in $display and its process id in $xvfb for the caller's clean-up.
start_xvfb() {
    display=$((200 + RANDOM % 600))
    Xvfb ":$display" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb=$!
    for _ in $(seq 50); do [[ -S /tmp/.X11-unix/X$display ]] && break; sleep 0.1; done
    export DISPLAY=:$display
}
