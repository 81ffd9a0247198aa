# Sourced by the packaging scripts: `need COMMAND PACKAGE ...` installs, with apt, the Debian
# packages of the commands that are missing (CI machines may be fresh).
need() {
  local missing=()
  while [ $# -ge 2 ]; do
    command -v "$1" >/dev/null 2>&1 || missing+=("$2")
    shift 2
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  local sudo=()
  [ "$(id -u)" -eq 0 ] || sudo=(sudo)
  echo "installing ${missing[*]}" >&2
  local log=/tmp/addoncourier-package-apt.log
  { DEBIAN_FRONTEND=noninteractive "${sudo[@]}" apt-get update -qq \
    && DEBIAN_FRONTEND=noninteractive "${sudo[@]}" apt-get install -y -qq "${missing[@]}"; } >"$log" 2>&1 \
    || { echo "could not install ${missing[*]}: see $log" >&2; return 1; }
}
