# Stamps of a step's inputs and outputs, so a step with nothing to do is skipped without starting a compiler.
# A stamp is the fingerprint of every input file's path, size and change time and of every output file's path and
# size; it is written only after the step succeeded and removed before it runs, so a step cut short runs again.
stamp_dir=obj/stamps

# fingerprint INPUT... -- OUTPUT...: one line that changes when any input changes or an output goes missing or shrinks.
fingerprint() {
  local inputs=() outputs=() side=in
  for a in "$@"; do
    if [ "$a" = "--" ]; then side=out; continue; fi
    if [ $side = in ]; then inputs+=("$a"); else outputs+=("$a"); fi
  done
  {
    [ ${#inputs[@]} -gt 0 ] && find "${inputs[@]}" \( -name bin -o -name obj \) -prune -o -type f -printf 'i %p %s %T@\n' 2>/dev/null
    [ ${#outputs[@]} -gt 0 ] && find "${outputs[@]}" -type f -printf 'o %p %s\n' 2>/dev/null
    dotnet --version 2>/dev/null || true
  } | LC_ALL=C sort | md5sum | cut -d' ' -f1
}

# stamp_fresh NAME INPUT... -- OUTPUT...: true when the step's stamp matches what is there now.
stamp_fresh() {
  local name="$1"; shift
  [ -f "$stamp_dir/$name" ] && [ "$(cat "$stamp_dir/$name")" = "$(fingerprint "$@")" ]
}

# stamp_write NAME INPUT... -- OUTPUT...
stamp_write() {
  local name="$1"; shift
  mkdir -p "$stamp_dir"
  fingerprint "$@" >"$stamp_dir/$name.tmp" && mv -f "$stamp_dir/$name.tmp" "$stamp_dir/$name"
}

stamp_clear() { rm -f "$stamp_dir/$1"; }
