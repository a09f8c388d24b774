; The per-user Windows installer, built by build-release.sh:
;   makensis -DVERSION=1.0.0 -DSOURCE=DIR -DLISTS=DIR -DOUTFILE=FILE vexlo.nsi
; SOURCE is the program folder; LISTS holds uninstall-files.nsh and uninstall-dirs.nsh, the installed files and
; folders. No administrator rights: the program goes to %LOCALAPPDATA%\Programs\Vexlo, the Start-menu entry
; and the uninstall entry are the user's own. The player's data (%LOCALAPPDATA%\Vexlo) is never touched.
; a 64-bit installer, as the game is
Target amd64-unicode
RequestExecutionLevel user
SetCompressor /SOLID lzma
Name "Vexlo"
OutFile "${OUTFILE}"
InstallDir "$LOCALAPPDATA\Programs\Vexlo"
Icon "${SOURCE}\vexlo.ico"
UninstallIcon "${SOURCE}\vexlo.ico"
VIProductVersion "${VERSION}.0"
VIAddVersionKey "ProductName" "Vexlo"
VIAddVersionKey "ProductVersion" "${VERSION}"
VIAddVersionKey "FileVersion" "${VERSION}"
VIAddVersionKey "FileDescription" "Vexlo installer"
VIAddVersionKey "LegalCopyright" "Vexlo"

!define UNINSTALL_KEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\Vexlo"

Page directory
Page instfiles
UninstPage uninstConfirm
UninstPage instfiles

Section "Vexlo"
  SetShellVarContext current
  SetOutPath "$INSTDIR"
  File /r "${SOURCE}\*"
  WriteUninstaller "$INSTDIR\uninstall.exe"
  CreateShortcut "$SMPROGRAMS\Vexlo.lnk" "$INSTDIR\Vexlo.Desktop.exe" "" "$INSTDIR\vexlo.ico"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayName" "Vexlo"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayVersion" "${VERSION}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "Publisher" "Vexlo"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayIcon" "$INSTDIR\vexlo.ico"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "InstallLocation" "$INSTDIR"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "UninstallString" '"$INSTDIR\uninstall.exe"'
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoModify" 1
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoRepair" 1
SectionEnd

Section "Uninstall"
  SetShellVarContext current
!include "${LISTS}\uninstall-files.nsh"
!include "${LISTS}\uninstall-dirs.nsh"
  Delete "$INSTDIR\uninstall.exe"
  ; only when empty: anything the player put there stays
  RMDir "$INSTDIR"
  Delete "$SMPROGRAMS\Vexlo.lnk"
  DeleteRegKey HKCU "${UNINSTALL_KEY}"
SectionEnd
